namespace Vorn.Engine;

/// <summary>One field of a registered component type: its data name, kind and how it is set.</summary>
public sealed class ComponentField
{
    internal ComponentField(string name, ComponentFieldKind kind, bool isList, Type? enumType, Action<Component, object?> set, Func<Component, object?>? get)
    {
        Name = name;
        Kind = kind;
        IsList = isList;
        EnumType = enumType;
        Set = set;
        Get = get;
    }

    public string Name { get; }

    public ComponentFieldKind Kind { get; }

    /// <summary>A JSON array of values of <see cref="Kind"/>, handed over as an array.</summary>
    public bool IsList { get; }

    public Type? EnumType { get; }

    internal Action<Component, object?> Set { get; }

    /// <summary>Present for object fields and lists: an instance copies or re-points them.</summary>
    internal Func<Component, object?>? Get { get; }
}
