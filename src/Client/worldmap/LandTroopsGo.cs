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

    /// <summary>Hidden without stationed troops; pops when the count changed against the last one.</summary>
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
    }
}
