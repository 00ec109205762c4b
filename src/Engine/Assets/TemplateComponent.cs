namespace Vorn.Engine;

/// <summary>A component of a checked document: its type and field values (object values are <see cref="TemplateNode"/>s).</summary>
internal sealed class TemplateComponent(ComponentType type)
{
    public ComponentType Type { get; } = type;

    public List<KeyValuePair<ComponentField, object?>> Values { get; } = new();
}
