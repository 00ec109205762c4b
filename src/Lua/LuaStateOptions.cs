using Vorn.Engine;

namespace Vorn.Lua;

public sealed class LuaStateOptions
{
    /// <summary>Where errors and misses are logged; null takes the current engine's log.</summary>
    public EngineLog? Log { get; init; }

    /// <summary>Folders holding the Lua 5.1 C modules; null searches the system's Lua 5.1 module folders.</summary>
    public IReadOnlyList<string>? CModuleFolders { get; init; }

    /// <summary>
    /// Precompiled chunks are refused unless set: Lua 5.1 does not verify bytecode, so a damaged or hostile
    /// chunk can corrupt the process, and every script this client ships is source.
    /// </summary>
    public bool AllowBinaryChunks { get; init; }
}
