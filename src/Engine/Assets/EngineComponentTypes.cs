/*
 * Maps the names used in package data to engine components and their setters. List builds a fresh
 * ComponentTypeList on each call and keeps no state; ComponentTypes.Register then indexes its
 * types by name and by class, so both must be unique across the areas. The setter lambdas also
 * convert: colours go through Colour, and package files become models, textures or clips from
 * their bytes when the field is set.
 */
using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine;

/// <summary>
/// The engine's own component types that package data may name; every engine registers this list when it is
/// made. Add an engine component here with its fields: <c>.Register&lt;Camera&gt;("Camera", f =&gt; f.Number(...))</c>.
/// Other areas register lists of their own through <see cref="EngineHost.ComponentTypes"/>.
/// </summary>
public static class EngineComponentTypes
{
    /// <summary>
    /// The strings are the names that data must use, and they need not match the class or member:
    /// "AnimationClip" creates AnimationKeys, and its "name" sets clipName. Renaming one breaks the
    /// data that uses it. Both "material" and "materialColor" of MeshRenderer assign c.material, so
    /// the one set last wins. The pivot of UIWorldPanel arrives as three numbers, of which Z is
    /// dropped. Billboard is registered without fields, so data can name it but set nothing on it.
    /// The getters for "clips" and "events" give null, so those lists cannot be read back from an
    /// Animation.
    /// </summary>
    public static ComponentTypeList List() => new ComponentTypeList("engine")
        .Register<Camera>("Camera", f => f
            .Number("fieldOfView", (c, v) => c.fieldOfView = v)
            .Bool("orthographic", (c, v) => c.orthographic = v)
            .Number("orthographicSize", (c, v) => c.orthographicSize = v)
            .Number("nearClipPlane", (c, v) => c.nearClipPlane = v)
            .Number("farClipPlane", (c, v) => c.farClipPlane = v)
            .Number("depth", (c, v) => c.depth = v)
            .Integer("cullingMask", (c, v) => c.cullingMask = v)
            .Enum<CameraClearFlags>("clearFlags", (c, v) => c.clearFlags = v)
            .Colour("backgroundColor", (c, v) => c.backgroundColor = Colour(v)))
        .Register<MeshRenderer>("MeshRenderer", f => f
            .Entry("model", (c, e) => c.model = new ModelAsset(e.Path, e.Bytes))
            .Entry("texture", (c, e) => c.texture = Texture2D.FromPng(e.Path, e.Bytes))
            .Colour("color", (c, v) => c.color = Colour(v))
            .Material("material", c => c.material, (c, v) => c.material = v)
            .Colour("materialColor", (c, v) => c.material = new Material { color = v }))
        .Register<LineRenderer>("LineRenderer", f => f
            .Entry("texture", (c, e) => c.texture = Texture2D.FromPng(e.Path, e.Bytes))
            .Number("textureScale", (c, v) => c.textureScale = v)
            .Colour("color", (c, v) => c.color = Colour(v))
            .Colour("materialColor", (c, v) => c.material = new Material { color = v })
            .Vectors("positions", c => c.points.Select(p => p.position).ToArray(), (c, v) =>
            {
                // Old points go first, so that setting a shorter list does not leave the tail of a
                // longer one.
                c.ClearPoints();
                for (var i = 0; i < v.Length; i++)
                {
                    // Data gives positions only; the other arguments are the same constants for
                    // every point. The getter likewise returns just positions, so a list read and
                    // set again gets these constants too.
                    c.SetPoint(i, new LinePoint(v[i], 0.2f, Vector4.Zero, false));
                }
                c.SetDirty();
            }))
        .Register<BoxCollider>("BoxCollider", f => f
            .Vector("center", (c, v) => c.center = v)
            .Vector("size", (c, v) => c.size = v))
        .Register<TextPlate>("TextPlate", f => f
            .Text("text", (c, v) => c.text = v)
            .Integer("fontSize", (c, v) => c.fontSize = v)
            .Colour("textColor", (c, v) => c.textColor = Colour(v))
            .Number("height", (c, v) => c.height = v))
        .Register<Animation>("Animation", f => f
            .Texts("clips", _ => null, (c, v) => c.SetClipData(v))
            .Texts("events", _ => null, (c, v) => c.SetEventData(v))
            .Text("clip", (c, v) => c.clip = v)
            .Enum<WrapMode>("wrapMode", (c, v) => c.wrapMode = v)
            .Bool("playAutomatically", (c, v) => c.playAutomatically = v))
        .Register<UIWorldPanel>("UIWorldPanel", f => f
            .Text("packageName", (c, v) => c.packageName = v)
            .Text("componentName", (c, v) => c.componentName = v)
            .Vector("pivot", (c, v) => c.pivot = new Vector2(v.X, v.Y))
            .Number("height", (c, v) => c.height = v)
            .Bool("faceCamera", (c, v) => c.faceCamera = v))
        .Register<Billboard>("Billboard")
        .Register<TouchInputController>("TouchInputController", f => f
            .Number("DragThreshold", (c, v) => c.DragThreshold = v))
        .Register<TouchCamera>("TouchCamera", f => f
            .Number("CamZoomMin", (c, v) => c.CamZoomMin = v)
            .Number("CamZoomMax", (c, v) => c.CamZoomMax = v)
            .Number("ZoomStep", (c, v) => c.ZoomStep = v)
            .Bool("ZoomByFieldOfView", (c, v) => c.ZoomByFieldOfView = v))
        .Register<AnimationKeys>("AnimationClip", f => f
            .Text("name", (c, v) => c.clipName = v)
            .Number("length", (c, v) => c.length = v)
            .Enum<WrapMode>("wrapMode", (c, v) => c.wrapMode = v)
            .Numbers("times", c => c.times, (c, v) => c.times = v)
            .Vectors("positions", c => c.positions, (c, v) => c.positions = v)
            .Vectors("rotations", c => c.rotations, (c, v) => c.rotations = v))
        .Register<Animator>("Animator", f => f
            .Text("defaultState", (c, v) => c.defaultState = v))
        .Register<AudioSource>("AudioSource", f => f
            .Entry("clip", (c, e) => c.clip = AudioClipOf(e))
            .Bool("loop", (c, v) => c.loop = v)
            .Number("volume", (c, v) => c.volume = v)
            .Bool("playOnAwake", (c, v) => c.playOnAwake = v)
            .Bool("enabled", (c, v) => c.enabled = v));

    // Bytes that are no sound leave the source without a clip, with one error line.
    private static AudioClip? AudioClipOf(PackageEntry e)
    {
        // FromBytes reports bad bytes through a null clip and an error text rather than an
        // exception, so one bad sound does not stop the other fields from being set.
        var clip = AudioClip.FromBytes(e.Path, e.Bytes, out var error);
        // The log belongs to the running engine; without one the null clip is returned with no
        // message.
        if (clip == null && EngineHost.HasCurrent)
        {
            EngineHost.Current.Log.Write(LogType.Error, $"audio source: the clip {e.Path} is not played: {error}");
        }
        return clip;
    }

    /// <summary>
    /// Converts RGBA in 0..1 to four bytes.
    /// </summary>
    private static UIColor Colour(Vector4 v)
    {
        // Rounding comes before the cast because a cast alone truncates, and a byte that was
        // divided by 255 could then come back one lower. Clamping keeps values outside the range
        // from wrapping: 0.5 gives 127.5 and then 128, 1.2 gives 306 and then 255, and -0.1 gives
        // 0.
        static byte B(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);
        return new UIColor(B(v.X), B(v.Y), B(v.Z), B(v.W));
    }
}
