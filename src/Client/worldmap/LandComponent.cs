using System.Numerics;
using Vorn.Engine;

/// <summary>
/// Where the marks of an object model go, a value of the model's asset: offsets are added to the cell centre,
/// scales are local scales.
/// </summary>
public class LandComponent : Component
{
    public Vector3 NameOffset;
    public Vector3 NameScale = Vector3.One;
    public Vector3 TroopOffset;
    public Vector3 TroopScale = Vector3.One;
    public Vector3 GotoOffset;
    public Vector3 GotoScale = Vector3.One;
    public Vector3 BattleOffset;
    public Vector3 BattleScale = Vector3.One;
}
