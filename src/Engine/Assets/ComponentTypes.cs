namespace Vorn.Engine;

/// <summary>
/// The engine's registry of the component types package data may name, filled from the areas' lists before
/// the first package opens (a package checks its templates against it when it opens).
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, ComponentType> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ComponentType> _byClrType = new();
    private readonly HashSet<string> _areas = new(StringComparer.Ordinal);

    /// <summary>Adds an area's list; a second list of the same area is ignored, a type name taken twice is a fault.</summary>
    public void Register(ComponentTypeList list)
    {
        if (!_areas.Add(list.Area))
        {
            return;
        }
        foreach (var type in list.Types)
        {
            if (_byName.ContainsKey(type.Name) || _byClrType.ContainsKey(type.ClrType))
            {
                throw new InvalidOperationException($"component type {type.Name} ({type.ClrType.Name}) of area {list.Area} is registered twice");
            }
            _byName[type.Name] = type;
            _byClrType[type.ClrType] = type;
        }
    }

    public ComponentType? Find(string name) => _byName.GetValueOrDefault(name);

    public ComponentType? ForType(Type clrType) => _byClrType.GetValueOrDefault(clrType);
}
