using System.Numerics;
using Vorn.Engine;

/// <summary>The territory border piece of a cell, turned by its shape's direction and coloured by the alliance relation.</summary>
public class LandRegionLineGo : LandGo
{
    /// <summary>Degrees added to the yaw the pooled object was made with.</summary>
    public float degree;

    protected override string Prefix => "region_line_";

    public override Transform? GetParent() => Layers?.regionLineParent;

    public override void SetGameObject() => PlaceLine(this, Prefix, 0.1f, degree, LandLineColors.ForRelation(land?.landBase?.allianceRelation ?? 0));

    internal static void PlaceLine(LandGo line, string prefix, float lift, float degree, Vector4 colour)
    {
        if (line.gameObject is not { } go || line.land is not { } cell)
        {
            return;
        }
        go.SetActive(true);
        line.CheckAutoDestory();
        go.name = prefix + cell.MapId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var p = cell.landPosition;
        go.transform.position = new Vector3(p.X, p.Y + lift, p.Z);
        var angle = line.poolItem?.initialAngle ?? Vector3.Zero;
        go.transform.eulerAngles = new Vector3(angle.X, angle.Y + degree, angle.Z);
        if (line.GetParent() is { } layer)
        {
            go.transform.SetParent(layer, true);
        }
        LandLineColors.Paint(go, colour);
    }
}
