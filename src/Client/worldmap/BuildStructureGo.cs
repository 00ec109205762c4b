using System.Numerics;
using Vorn.Engine;

/// <summary>The draggable model of an alliance building being placed; it stays at the scene's root.</summary>
public class BuildStructureGo : MapGo
{
    public const string ObjectName = "build_structure_go";

    public int buildRadius;
    public int manorRadius;
    public bool isIndependently;
    public Vector3 position;
    public int centerHexIndex;

    public override void SetGameObject() => MapGoPlacing.Dress(this, ObjectName, ref position);

    public override Transform? GetParent() => null;
}
