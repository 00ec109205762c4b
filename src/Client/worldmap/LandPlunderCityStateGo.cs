using System.Numerics;

/// <summary>The smoke over a plundered city or alliance building.</summary>
public class LandPlunderCityStateGo : LandGo
{
    public const string Art = "ArtResources/Effects/Prefab/city_smoke";

    public Vector3 offset = new(0, 0, 0);

    protected override string Prefix => "land_plunderState_";

    protected override Vector3 CellPosition => base.CellPosition + offset;

    public override string GetArt() => Art;
}
