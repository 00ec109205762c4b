using System.Numerics;

/// <summary>The flare over a city a scout has reached.</summary>
public class LandSpyByPlayerSuccessGo : LandGo
{
    public const string Art = "ArtResources/Effects/Prefab/flaresignal";

    public Vector3 offset = new(0, 0.05f, 0);

    protected override string Prefix => "land_spySuccess_";

    protected override Vector3 CellPosition => base.CellPosition + offset;

    public override string GetArt() => Art;
}
