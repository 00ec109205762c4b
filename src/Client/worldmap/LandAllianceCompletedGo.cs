/// <summary>The effect over an alliance building that has been completed; its creator sets the art.</summary>
public class LandAllianceCompletedGo : LandGo
{
    public const string CityArt = "ArtResources/Effects/Prefab/upgrade_alliance_city";
    public const string FlagArt = "ArtResources/Effects/Prefab/upgrade_alliance_flag";

    protected override string Prefix => "land_alliance_completed_";
}
