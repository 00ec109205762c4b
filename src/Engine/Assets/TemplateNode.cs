using System.Numerics;

namespace Vorn.Engine;

/// <summary>One object of a checked template or scene document, ready to be built.</summary>
internal sealed class TemplateNode
{
    public string Name { get; init; } = "GameObject";
    public string Tag { get; init; } = "Untagged";
    public int Layer { get; init; }
    public bool Active { get; init; } = true;
    public Vector3 Position { get; init; }
    public Vector3 Rotation { get; init; }
    public Vector3 Scale { get; init; } = Vector3.One;
    public List<TemplateComponent> Components { get; } = new();
    public List<TemplateNode> Children { get; } = new();
}
