namespace Vorn.Lua;

/// <summary>
/// Finds scripts by module name: first the registered loaders (script packages), in the order added, then the
/// search folders. "Common.define", "Common/define" and "Common/define.lua" name the same script. Names that
/// would leave a search folder are refused.
/// </summary>
public sealed class LuaScriptLoader
{
    private readonly List<string> _searchPaths = [];
    private readonly List<LuaModuleLoader> _loaders = [];

    public IReadOnlyList<string> SearchPaths => _searchPaths;

    public void AddSearchPath(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (!_searchPaths.Contains(full))
        {
            _searchPaths.Add(full);
        }
    }

    public void AddLoader(LuaModuleLoader loader) => _loaders.Add(loader);

    public void RemoveLoader(LuaModuleLoader loader) => _loaders.Remove(loader);

    /// <summary>The module's chunk, or null when no source has it (or the name is not a valid module name).</summary>
    public LuaChunk? Find(string moduleName)
    {
        var relative = RelativePath(moduleName);
        if (relative == null)
        {
            return null;
        }
        foreach (var loader in _loaders)
        {
            if (loader(moduleName) is { } chunk)
            {
                return chunk with { ChunkName = ChunkNameOf(chunk.ChunkName) };
            }
        }
        foreach (var folder in _searchPaths)
        {
            var path = Path.Combine(folder, relative);
            if (File.Exists(path))
            {
                return new LuaChunk(File.ReadAllBytes(path), "@" + relative);
            }
        }
        return null;
    }

    /// <summary>"Common.define" → "Common/define.lua"; null for empty, rooted or parent-walking names.</summary>
    public static string? RelativePath(string moduleName)
    {
        if (string.IsNullOrWhiteSpace(moduleName) || moduleName.Contains('\0'))
        {
            return null;
        }
        var name = moduleName.Replace('\\', '/');
        if (name.EndsWith(".lua", StringComparison.OrdinalIgnoreCase))
        {
            name = name[..^4];
        }
        name = name.Replace('.', '/');
        if (name.StartsWith('/') || Path.IsPathRooted(name))
        {
            return null;
        }
        // Dots are separators, so no segment can be "." or ".."; an empty one means a doubled separator.
        if (name.Contains("//", StringComparison.Ordinal) || name.EndsWith('/'))
        {
            return null;
        }
        return name + ".lua";
    }

    private static string ChunkNameOf(string name) =>
        name.StartsWith('@') || name.StartsWith('=') ? name : "@" + name;
}
