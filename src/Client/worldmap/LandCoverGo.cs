using System.Numerics;

/// <summary>The terrain cover model of a cell, on the ground; its creator sets the cover's art.</summary>
public class LandCoverGo : LandGo
{
    public Vector3 position;

    protected override string Prefix => "land_cover_";

    protected override Vector3 CellPosition
    {
        get
        {
            var p = base.CellPosition;
            return position = new Vector3(p.X, 0, p.Z);
        }
    }
}
