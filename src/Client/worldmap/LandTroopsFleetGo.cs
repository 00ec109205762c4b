/// <summary>The siege fleet round a besieged city or alliance building; without an art set it is the big one.</summary>
public class LandTroopsFleetGo : LandGo
{
    public const string DefaultArt = "ArtResources/Effects/Prefab/siege_big(4-6)";

    protected override string Prefix => "troops_fleet_";

    public override string GetArt() => string.IsNullOrEmpty(art) ? DefaultArt : art;
}
