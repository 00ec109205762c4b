using System.Numerics;

/// <summary>The fight going on at a cell, placed by the model's battle offset once the model is there.</summary>
public class LandBattleStartGo : LandGo
{
    public const string Art = "ArtResources/Effects/Prefab/seige_fight_loop";

    public Vector3 defPos = new(0, 0.5f, 0);
    public Vector3 defSca = Vector3.One;

    protected override string Prefix => "land_battleStart_";

    public override string GetArt() => Art;

    public override void SetGameObject() => DressBeforePlacing(Prefix);

    public override void SetPosition() => PlaceForBattle(this, defPos, defSca);

    /// <summary>At the cell plus the default offset, or plus the model's battle offset and scale when it has them.</summary>
    internal static void PlaceForBattle(LandGo go, Vector3 defPos, Vector3 defSca)
    {
        if (go.gameObject is not { } obj || go.land is not { } cell)
        {
            return;
        }
        var t = obj.transform;
        t.position = cell.landPosition + defPos;
        t.localScale = defSca;
        if (cell.landBaseGo?.GetComponent() is { } offsets)
        {
            t.position = cell.landPosition + offsets.BattleOffset;
            t.localScale = offsets.BattleScale;
        }
    }
}
