namespace Vorn.Engine;

/// <summary>
/// One area's list of the component types that package data may name, as the script binding keeps one list
/// per area. Data names a type only by a name registered here; it never names an arbitrary type.
/// </summary>
public sealed class ComponentTypeList(string area)
{
    private readonly List<ComponentType> _types = new();

    public string Area { get; } = area;

    public IReadOnlyList<ComponentType> Types => _types;

    public ComponentTypeList Register<T>(string typeName, Action<ComponentFields<T>>? fields = null) where T : Component, new()
    {
        var type = new ComponentType(typeName, typeof(T), static () => new T());
        fields?.Invoke(new ComponentFields<T>(type));
        _types.Add(type);
        return this;
    }
}
