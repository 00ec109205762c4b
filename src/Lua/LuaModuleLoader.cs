namespace Vorn.Lua;

/// <summary>
/// Serves a script module by name ("Common/define", "Common.define"); null when this source does not have it.
/// </summary>
public delegate LuaChunk? LuaModuleLoader(string moduleName);
