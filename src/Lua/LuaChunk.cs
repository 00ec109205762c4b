namespace Vorn.Lua;

/// <summary>Script source or bytecode with the chunk name that tracebacks and error messages show.</summary>
public readonly record struct LuaChunk(byte[] Bytes, string ChunkName);
