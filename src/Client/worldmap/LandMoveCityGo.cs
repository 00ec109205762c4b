/// <summary>The effect over the own city after a move.</summary>
public class LandMoveCityGo : LandGo
{
    public const string Art = "ArtResources/Effects/Prefab/city_upgrade_big";

    protected override string Prefix => "land_movecity_";

    public override string GetArt() => Art;
}
