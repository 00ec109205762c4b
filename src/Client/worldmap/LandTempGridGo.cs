using System.Numerics;

/// <summary>The highlight of the tapped cell, just above the ground.</summary>
public class LandTempGridGo : LandGo
{
    public const string Art = "hex_worldmap_light";

    public Vector3 position;

    protected override string Prefix => "temp_grid_";

    protected override Vector3 CellPosition
    {
        get
        {
            var p = base.CellPosition;
            return position = new Vector3(p.X, 0.2f, p.Z);
        }
    }
}
