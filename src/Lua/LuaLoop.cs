using Vorn.Engine;
using Vorn.Lua.Runtime;

namespace Vorn.Lua;

/// <summary>
/// The per-frame events of the scripts. Scripts register with the global FrameEvents
/// (AddUpdate/RemoveUpdate, AddLateUpdate/RemoveLateUpdate, AddFixedUpdate/RemoveFixedUpdate, each taking a
/// function and an optional self). The engine's frame loop drives them, once per frame, through <see cref="Step"/>.
/// A failing hook is logged with its traceback and the others still run.
/// </summary>
public sealed class LuaLoop
{
    private readonly LuaState _state;
    private double _fixedPending;

    internal LuaLoop(LuaState state)
    {
        _state = state;
    }

    /// <summary>The fixed-update interval in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most fixed updates run in one frame, so one long frame does not snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>
    /// One frame: the fixed updates the frame time has earned, then update with the frame time, then late update.
    /// </summary>
    public void Step(GameClock clock)
    {
        _fixedPending += clock.deltaTime;
        var steps = 0;
        while (_fixedPending >= FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            FixedUpdate(FixedDeltaTime);
            _fixedPending -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && _fixedPending >= FixedDeltaTime)
        {
            _fixedPending = 0;
        }
        Update(clock.deltaTime, clock.unscaledDeltaTime);
        LateUpdate();
    }

    public void Update(float deltaTime, float unscaledDeltaTime) =>
        _state.RunFrameHooks(LuaHelper.Update, "update", deltaTime, unscaledDeltaTime);

    public void LateUpdate() => _state.RunFrameHooks(LuaHelper.LateUpdate, "late update", null, null);

    public void FixedUpdate(float fixedDeltaTime) =>
        _state.RunFrameHooks(LuaHelper.FixedUpdate, "fixed update", fixedDeltaTime, null);

    /// <summary>How many update, late-update and fixed-update hooks are registered.</summary>
    public (int Update, int LateUpdate, int FixedUpdate) HookCounts => _state.FrameHookCounts();
}
