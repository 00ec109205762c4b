using System.Numerics;

/// <summary>The scouting mark over a city being spied on.</summary>
public class LandSpyByPlayerCityStateGo : LandGo
{
    public const string Art = "ArtResources/Effects/Prefab/scout";

    public Vector3 offset = new(0, 2.75f, 0);

    protected override string Prefix => "land_spyState_";

    protected override Vector3 CellPosition => base.CellPosition + offset;

    public override string GetArt() => Art;
}
