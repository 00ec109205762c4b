using System.Collections;
using System.Numerics;
using Vorn.Engine;

/// <summary>
/// The tap feedback of scene objects: every active renderer with a main colour is set to the object's normal
/// colour and tweened to the flash colour and back (0.3 s each way) by the engine's tweens, each flash with a
/// short routine on the UI toolkit's timer service.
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

    /// <summary>
    /// One colour tween from the start colour to the flash colour and back, <paramref name="time"/> times, begun at
    /// once; its routine on the timer service waits 0.2 s and ends.
    /// </summary>
    private static void FlashColor(Renderer renderer, Vector4 startColor, Vector4 flashColor, int time)
    {
        var host = renderer.Engine;
        host.Tweens.To(() => startColor, c =>
            {
                if (!renderer.gameObject.IsDestroyed && renderer.material is { } material)
                {
                    material.color = c;
                }
            }, flashColor, FlashSeconds)
            .SetLoops(2 * time, LoopType.Yoyo)
            .SetTarget(renderer);
        host.Timers.StartRoutine(Linger());
    }

    private static IEnumerator Linger()
    {
        yield return 0.2f;
    }

    /// <summary>Equal within a squared distance of 1e-10 over the four components.</summary>
    public static bool SameColor(Vector4 a, Vector4 b) => Vector4.DistanceSquared(a, b) < 1e-10f;
}
