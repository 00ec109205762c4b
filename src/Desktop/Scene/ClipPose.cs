using System.Numerics;
using Vorn.Engine;

namespace Vorn.Desktop.Scene;

/// <summary>
/// How the placeholder models show the clip their animation plays, as one movement of the whole model in its
/// own space (the models have no bones): a march bobs, an attack lunges forward and back, dying tips over
/// backwards and stays down; other clips stand still. A cross-fade blends from the clip fading out.
/// </summary>
internal static class ClipPose
{
    public static Matrix4x4? Of(Animation animation)
    {
        var current = animation.CurrentClip;
        var fading = animation.FadingOut;
        if (current == null && fading == null)
        {
            return LastPose(animation);
        }
        var (offset, pitch) = current == null ? (Vector3.Zero, 0f) : Pose(current, animation.CurrentTime);
        if (fading is { } f)
        {
            var (o2, p2) = Pose(f.Clip, f.Time);
            offset = Vector3.Lerp(offset, o2, f.Weight);
            pitch += (p2 - pitch) * f.Weight;
        }
        if (offset == Vector3.Zero && pitch == 0)
        {
            return null;
        }
        return Matrix4x4.CreateRotationX(pitch) * Matrix4x4.CreateTranslation(offset);
    }

    // A dead clip that has ended leaves the model lying.
    private static Matrix4x4? LastPose(Animation animation) =>
        animation.GetClip("dead") is { } dead && animation.CurrentTime >= dead.length && animation.CurrentTime > 0 && LastWasDead(animation)
            ? Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.15f, 0)
            : null;

    private static bool LastWasDead(Animation animation) => animation.LastClip == "dead";

    private static (Vector3 Offset, float Pitch) Pose(AnimationClip clip, float time)
    {
        var p = clip.length > 0 ? time / clip.length : 0;
        switch (clip.name)
        {
            case "run":
            case "run1":
            case "run2":
            case "run3":
                return (new Vector3(0, 0.08f * MathF.Abs(MathF.Sin(p * MathF.PI * 2)), 0), 0.15f);
            case "attack":
                return (new Vector3(0, 0, 0.45f * MathF.Sin(Math.Clamp(p, 0, 1) * MathF.PI)), 0.25f * MathF.Sin(Math.Clamp(p, 0, 1) * MathF.PI));
            case "dead":
                var down = Math.Clamp(p * 1.5f, 0, 1);
                return (new Vector3(0, 0.15f * down, 0), -MathF.PI / 2 * down);
            default:
                return (Vector3.Zero, 0);
        }
    }
}
