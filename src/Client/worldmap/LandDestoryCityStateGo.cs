/// <summary>The fallen look of a city while it is destroyed.</summary>
public class LandDestoryCityStateGo : LandGo
{
    public const string Art = "ArtResources/Effects/Prefab/city_fall_big";

    protected override string Prefix => "land_destoryState_";

    public override string GetArt() => Art;
}
