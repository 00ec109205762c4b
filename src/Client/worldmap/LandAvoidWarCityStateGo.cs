/// <summary>The peace shield over a city.</summary>
public class LandAvoidWarCityStateGo : LandGo
{
    public const string Art = "ArtResources/Effects/Prefab/city_peaceshield_big(4-6)";

    protected override string Prefix => "land_avoidWarState_";

    public override string GetArt() => Art;
}
