/// <summary>The explosion over an alliance building that broke.</summary>
public class LandAllianceBrokenGo : LandGo
{
    public const string Art = "ArtResources/Effects/Prefab/city_explosion_big";

    protected override string Prefix => "land_alliance_broken_";

    public override string GetArt() => Art;
}
