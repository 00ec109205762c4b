namespace Vorn.ContentPack;

/// <summary>A package to write: its name, its file relative to the data folder, and its assets.</summary>
public sealed class PackagePlan(string name, string file)
{
    public string Name { get; } = name;

    /// <summary>"ui/common.ab", "lua/lua_common.assetpak".</summary>
    public string File { get; } = file;

    public List<PackedAsset> Assets { get; } = new();
}
