using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// The running tweens, stepped once a frame on scaled time. A tween that throws is logged and dropped; the
/// others step on.
/// </summary>
public sealed class TweenEngine
{
    private readonly List<Tween> _tweens = new();
    private readonly Action<Exception>? _onError;

    public TweenEngine(Action<Exception>? onError = null)
    {
        _onError = onError;
    }

    public int Count => _tweens.Count;

    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new Tweener<float>(getter, setter, endValue, duration, (a, b, t) => a + (b - a) * t));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new Tweener<Vector2>(getter, setter, endValue, duration, (a, b, t) => a + (b - a) * t));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new Tweener<Vector3>(getter, setter, endValue, duration, (a, b, t) => a + (b - a) * t));

    /// <summary>A colour as red, green, blue, alpha.</summary>
    public Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Add(new Tweener<Vector4>(getter, setter, endValue, duration, (a, b, t) => a + (b - a) * t));

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var killed = 0;
        foreach (var tween in _tweens.ToArray())
        {
            if (!tween.IsDone && Equals(tween.Target, target))
            {
                Guard(() => tween.Kill(complete));
                killed++;
            }
        }
        _tweens.RemoveAll(t => t.IsDone);
        return killed;
    }

    public void KillAll()
    {
        foreach (var tween in _tweens.ToArray())
        {
            tween.Kill();
        }
        _tweens.Clear();
    }

    /// <summary>One frame's step; tweens made during it begin stepping the next frame.</summary>
    public void Step(float deltaTime)
    {
        // most frames have no tween: nothing is made for them
        if (_tweens.Count > 0)
        {
            StepAll(deltaTime);
        }
    }

    private void StepAll(float deltaTime)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!Guard(() => tween.Step(deltaTime)))
            {
                tween.Kill();
            }
        }
        _tweens.RemoveAll(t => t.IsDone);
    }

    private Tweener<T> Add<T>(Tweener<T> tween)
    {
        _tweens.Add(tween);
        return tween;
    }

    private bool Guard(Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e)
        {
            _onError?.Invoke(e);
            return false;
        }
    }

    private bool Guard(Func<bool> step)
    {
        try
        {
            return step();
        }
        catch (Exception e)
        {
            _onError?.Invoke(e);
            return false;
        }
    }
}
