using Vorn.Engine;
using Vorn.Lua;

namespace Stavix;

/// <summary>The runtime's per-frame loop: gives the scripts their update events in the engine's script phase.</summary>
public class LuaLooper : Component
{
    public LuaState? State { get; set; }

    protected override void OnEnable() => Engine.AddFrameStep(FramePhase.Script, Step);

    protected override void OnDisable() => Engine.RemoveFrameStep(FramePhase.Script, Step);

    private void Step() => State?.Step();
}
