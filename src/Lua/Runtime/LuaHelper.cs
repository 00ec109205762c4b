namespace Vorn.Lua.Runtime;

/// <summary>The functions of the binding's Lua side that the host calls, by their field in the helper table.</summary>
internal enum LuaHelper
{
    Traceback,
    Index,
    SetIndex,
    NewWeak,
    InstanceMeta,
    TypeMeta,
    Int64,
    FrameEvents,
    Update,
    LateUpdate,
    FixedUpdate,
    HookCount,
    Loaders,
    Error,
    Print,
}
