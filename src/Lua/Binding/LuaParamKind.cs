namespace Vorn.Lua.Binding;

/// <summary>How a parameter takes Lua values; overloads are chosen by the kinds their arguments match.</summary>
internal enum LuaParamKind
{
    Boolean,
    Number,
    Int64,
    String,
    Bytes,
    Function,
    Table,
    Delegate,
    Object,
    Reference,
    Value,
    Nullable,
    Pointer,
}
