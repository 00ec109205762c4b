namespace Vorn.Lua.Binding;

/// <summary>A value from Lua that does not fit the parameter it is given to; reported as a Lua "bad argument" error.</summary>
internal sealed class LuaArgumentException : Exception
{
    public LuaArgumentException(int stackIndex, string expected, string actual)
        : base($"{expected} expected, got {actual}")
    {
        StackIndex = stackIndex;
    }

    public int StackIndex { get; }
}
