/// <summary>The explosion over a city that has just been destroyed.</summary>
public class LandDestoryCityGo : LandGo
{
    public const string Art = "ArtResources/Effects/Prefab/city_explosion_big";

    protected override string Prefix => "land_destoryCity_";

    public override string GetArt() => Art;
}
