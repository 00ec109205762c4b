namespace Vorn.Engine;

/// <summary>
/// The project's layer names. A layer is a number from 0 to 31 on each scene object; cameras and ray casts pick
/// layers by mask, and code that means a layer by its role asks for it by name here.
/// </summary>
public static class LayerMask
{
    private static readonly Dictionary<string, int> Layers = new(StringComparer.Ordinal)
    {
        ["Default"] = 0,
        ["TransparentFX"] = 1,
        ["Ignore Raycast"] = Physics.IgnoreRaycastLayer,
        ["Water"] = 4,
        ["UI"] = 5,
        ["CitySlot"] = 8,
        // Models that must not cast a shadow (the formation ground's troops and cores).
        ["NoCastShadow"] = 9,
    };

    /// <summary>The layer of a name, -1 for a name the project does not have.</summary>
    public static int NameToLayer(string layerName) => Layers.TryGetValue(layerName, out var layer) ? layer : -1;

    /// <summary>The name of a layer, "" for a layer without one.</summary>
    public static string LayerToName(int layer) => Layers.FirstOrDefault(p => p.Value == layer).Key ?? "";
}
