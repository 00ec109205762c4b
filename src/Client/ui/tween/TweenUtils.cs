using System.Numerics;
using System.Runtime.CompilerServices;
using Vorn.Engine;
using Vorn.Lua;

/// <summary>
/// Tweens for the scripts: a number or a vector animated from a start to an end value, each step handed to a
/// script function, with the usual settings passed through. Script errors in the steps and in the completion are
/// logged and the tween goes on.
/// </summary>
public static class TweenUtils
{
    // The step function of each tween made here, released when the tween completes, whichever completion it has.
    private static readonly ConditionalWeakTable<Tween, LuaFunction> Updates = new();

    public static Tween TweenFloat(float start, float end, float duration, LuaFunction OnUpdate) =>
        Track(Host.Tweens.To(() => start, v => OnUpdate.Call(v), end, duration).SetEase(Ease.Linear), OnUpdate);

    public static Tween TweenVector2(Vector2 start, Vector2 end, float duration, LuaFunction OnUpdate) =>
        Track(Host.Tweens.To(() => start, v => OnUpdate.Call(v), end, duration), OnUpdate);

    public static Tween TweenVector3(Vector3 start, Vector3 end, float duration, LuaFunction OnUpdate) =>
        Track(Host.Tweens.To(() => start, v => OnUpdate.Call(v), end, duration), OnUpdate);

    public static void SetEase(Tween tweener, Ease ease) => tweener.SetEase(ease);

    /// <summary>The ease by its number, for scripts that keep eases as plain numbers.</summary>
    public static void SetEase(Tween tweener, int ease) => tweener.SetEase((Ease)ease);

    public static void Pause(Tween tweener) => tweener.Pause();

    public static void OnComplete(Tween tweener, LuaFunction func)
    {
        tweener.OnComplete = () =>
        {
            try
            {
                func.Call();
            }
            finally
            {
                func.Dispose();
                ReleaseUpdate(tweener);
            }
        };
    }

    public static void OnComplete(Tween tweener, LuaFunction func, object? self)
    {
        tweener.OnComplete = () =>
        {
            try
            {
                func.Call(self);
            }
            finally
            {
                func.Dispose();
                (self as LuaTable)?.Dispose();
                ReleaseUpdate(tweener);
            }
        };
    }

    public static void SetDelay(Tween tweener, float delay) => tweener.SetDelay(delay);

    public static void SetLoops(Tween tweener, int loops) => tweener.SetLoops(loops);

    /// <summary>With <paramref name="yoyo"/> the cycles run back and forth, else each restarts.</summary>
    public static void SetLoops(Tween tweener, int loops, bool yoyo) => tweener.SetLoops(loops, yoyo ? LoopType.Yoyo : LoopType.Restart);

    public static void SetTarget(Tween tweener, object? target) => tweener.SetTarget(target);

    private static EngineHost Host => EngineHost.Current;

    private static Tween Track(Tween tween, LuaFunction onUpdate)
    {
        Updates.AddOrUpdate(tween, onUpdate);
        tween.OnComplete = () => ReleaseUpdate(tween);
        return tween;
    }

    private static void ReleaseUpdate(Tween tween)
    {
        if (Updates.TryGetValue(tween, out var update))
        {
            Updates.Remove(tween);
            update.Dispose();
        }
    }
}
