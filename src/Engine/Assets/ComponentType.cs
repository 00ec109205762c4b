/*
 * Pairs a data name with a factory for the component and a table of its settable fields.
 * ComponentFields fills the table through Add during registration; later lookups go by name.
 */
namespace Vorn.Engine;

/// <summary>A component type that template and scene data may name, with the fields the data may set.</summary>
public sealed class ComponentType
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "range" and "Range" are two fields.
    /// </summary>
    private readonly Dictionary<string, ComponentField> _fields = new(StringComparer.Ordinal);

    internal ComponentType(string name, Type clrType, Func<Component> create)
    {
        Name = name;
        ClrType = clrType;
        Create = create;
    }

    public string Name { get; }

    public Type ClrType { get; }

    internal Func<Component> Create { get; }

    public IReadOnlyCollection<ComponentField> Fields => _fields.Values;

    public ComponentField? FindField(string name) => _fields.GetValueOrDefault(name);

    /// <summary>
    /// A repeated name throws during registration, so one setter cannot silently replace another.
    /// </summary>
    internal void Add(ComponentField field)
    {
        if (!_fields.TryAdd(field.Name, field))
        {
            throw new InvalidOperationException($"component type {Name} registers the field {field.Name} twice");
        }
    }
}
