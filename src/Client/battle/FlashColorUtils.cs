using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>
/// The tap feedback of scene objects: every active renderer with a main colour is set to the object's normal
/// colour and tweened to the flash colour and back (0.3 s each way), on the UI toolkit's timer service.
/// </summary>
public static class FlashColorUtils
{
    /// <summary>Seconds of one way of a flash.</summary>
    public const float FlashSeconds = 0.3f;

    public static void FlashObject(GameObject? obj, Vector4 oldColor, Vector4 flashColor)
    {
        if (obj == null)
        {
            return;
        }
        foreach (var renderer in obj.GetComponentsInChildren<Renderer>())
        {
            if (!renderer.gameObject.activeInHierarchy || renderer.material is not { } material || !material.HasProperty(Material.MainColor))
            {
                continue;
            }
            // A flash at its peak is not restarted.
            if (SameColor(material.color, flashColor))
            {
                continue;
            }
            material.color = oldColor;
            FlashColor(renderer, material.color, flashColor);
        }
    }

    private static void FlashColor(Renderer renderer, Vector4 startColor, Vector4 flashColor) => FlashColor(renderer, startColor, flashColor, 1);

    /// <summary>One colour tween from the start colour to the flash colour and back, <paramref name="time"/> times.</summary>
    private static void FlashColor(Renderer renderer, Vector4 startColor, Vector4 flashColor, int time)
    {
        var host = renderer.Engine;
        var loops = 2 * time;
        var elapsed = 0f;
        UITimerCallback? step = null;
        step = _ =>
        {
            if (renderer.gameObject.IsDestroyed || renderer.material is not { } material)
            {
                host.Timers.Remove(step!);
                return;
            }
            elapsed += host.Clock.deltaTime;
            var loop = (int)(elapsed / FlashSeconds);
            if (loop >= loops)
            {
                material.color = startColor;
                host.Timers.Remove(step!);
                return;
            }
            var p = (elapsed - loop * FlashSeconds) / FlashSeconds;
            // Yoyo: every second loop runs the same tween backward.
            var eased = UIEasing.Evaluate(UIEase.QuadOut, loop % 2 == 0 ? p : 1 - p);
            material.color = Vector4.Lerp(startColor, flashColor, eased);
        };
        host.Timers.AddUpdate(step);
    }

    /// <summary>Equal within a squared distance of 1e-10 over the four components.</summary>
    public static bool SameColor(Vector4 a, Vector4 b) => Vector4.DistanceSquared(a, b) < 1e-10f;
}
