using System.Numerics;
using Vorn.Engine;

/// <summary>The balloon of the troops stationed on a cell's object, placed by the model's troop offset.</summary>
public class LandTroopsGo : LandGo
{
    public const string Art = "ArtResources/Models/worldmap/signalballoon/Prefab/signalballoon";

    protected override string Prefix => "troops_flag_";

    public override string GetArt() => Art;

    public override void SetGameObject()
    {
        DressBeforePlacing(Prefix);
        Refresh();
    }

    public override void SetPosition() => LandNameGo.PlaceByModel(this, c => (c.TroopOffset, c.TroopScale));

    /// <summary>Hidden without stationed troops; pops when the count changed against the last one; number and border colour.</summary>
    public void Refresh()
    {
        if (gameObject is not { } go || land?.landObject is not { } record)
        {
            return;
        }
        var balloon = go.GetComponent<TroopsComponent>();
        if (record.troopsToStay != 1 || balloon == null)
        {
            go.SetActive(false);
            return;
        }
        if (record.troopsToStayNum != record.troopsToStayNumLast)
        {
            balloon.PlayAni();
        }
        balloon.SetNum(record.troopsToStayNum);
        balloon.SetColor(RelationColor(record.troopsToStayRoleRelation));
    }

    /// <summary>The balloon border's colour by the stationed troops' player relation.</summary>
    public static Vector4 RelationColor(byte relation) => relation switch
    {
        0 => new Vector4(0, 1, 0, 1),
        1 => new Vector4(0, 0, 1, 1),
        2 => new Vector4(0, 1, 1, 1),
        3 => new Vector4(1, 0.92156863f, 0.015686275f, 1),
        4 => new Vector4(1, 0, 0, 1),
        _ => new Vector4(0.5f, 0.5f, 0.5f, 1),
    };
}
