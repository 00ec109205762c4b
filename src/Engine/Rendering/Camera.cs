using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine;

/// <summary>
/// A view of the scene. Camera space is the scene's own: +X right, +Y up, +Z forward (left-handed). The
/// projection maps it to clip space with x, y and z from -1 to 1 (near to far). Screen points are in pixels
/// from the bottom left of the target, with z the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView { get; set; } = 60f;

    public bool orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float orthographicSize { get; set; } = 5f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw from the lowest depth up; a higher one draws over a lower one.</summary>
    public float depth { get; set; }

    /// <summary>The layers it sees, one bit per layer.</summary>
    public int cullingMask { get; set; } = -1;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public UIColor backgroundColor { get; set; } = new(49, 77, 121, 5);

    /// <summary>Where it draws: a texture, or the screen when null.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>How many times it was asked to draw outside the frame (<see cref="Render"/>).</summary>
    public int RenderRequests { get; private set; }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main => EngineHost.Current.Cameras.FirstOrDefault(c => c.gameObject.tag == MainCameraTag);

    public static Camera[] allCameras => EngineHost.Current.Cameras.ToArray();

    public int pixelWidth => targetTexture?.width ?? Engine.ScreenWidth;

    public int pixelHeight => targetTexture?.height ?? Engine.ScreenHeight;

    public float aspect => pixelHeight <= 0 ? 1f : (float)pixelWidth / pixelHeight;

    /// <summary>World to camera space (position and rotation only; scale does not change a view).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(world, out var inverse);
            return inverse;
        }
    }

    /// <summary>Camera space to clip space (row vectors, like every matrix of the engine).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane, a = aspect;
            if (orthographic)
            {
                var s = orthographicSize;
                return new Matrix4x4(
                    1f / (s * a), 0, 0, 0,
                    0, 1f / s, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            var t = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                t / a, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    /// <summary>A world point in screen pixels (origin bottom left); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var view = Vector3.Transform(position, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        var w = clip.W == 0 ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f * pixelWidth, (clip.Y / w + 1f) * 0.5f * pixelHeight, view.Z);
    }

    /// <summary>The point at screen pixels (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var local = ViewPoint(screen.X, screen.Y, screen.Z);
        return Vector3.Transform(local, transform.rotation) + transform.position;
    }

    /// <summary>The ray from the near plane through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var near = ScreenToWorldPoint(screen with { Z = nearClipPlane });
        var direction = orthographic ? transform.forward : near - transform.position;
        return new Ray(near, direction);
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ScreenPointToRay(new Vector3(viewport.X * pixelWidth, viewport.Y * pixelHeight, 0));

    /// <summary>
    /// Without a renderer (headless), the renderers a <see cref="Render"/> call would have drawn, in drawing order:
    /// enabled, on active objects of the layers in the mask. Empty before the first such call.
    /// </summary>
    public IReadOnlyList<Renderer> LastSeen { get; private set; } = [];

    /// <summary>Draws the camera's view into its target now (the camera may be disabled: it draws only when asked).</summary>
    public void Render()
    {
        RenderRequests++;
        if (Engine.CameraRenderer is { } renderer)
        {
            renderer.Render(this);
            return;
        }
        var seen = new List<Renderer>();
        foreach (var root in Engine.Scenes.ActiveScene.GetRootGameObjects().Concat(Engine.Scenes.PersistentScene.GetRootGameObjects()))
        {
            Collect(root, seen);
        }
        LastSeen = seen;
    }

    private void Collect(GameObject go, List<Renderer> seen)
    {
        if (!go.activeSelf || go.IsDestroyed)
        {
            return;
        }
        // Indexed: a foreach over the list interfaces would box an enumerator per object.
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderer r && !r.IsDestroyed && r.IsVisibleTo(this))
            {
                seen.Add(r);
            }
        }
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].gameObject, seen);
        }
    }

    // Camera-space point at screen pixels (x, y) and depth z.
    private Vector3 ViewPoint(float x, float y, float z)
    {
        var nx = pixelWidth <= 0 ? 0 : 2f * x / pixelWidth - 1f;
        var ny = pixelHeight <= 0 ? 0 : 2f * y / pixelHeight - 1f;
        if (orthographic)
        {
            return new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, z);
        }
        var tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Vector3(nx * tan * aspect * z, ny * tan * z, z);
    }

    protected internal override void OnEnable() => Engine.CameraEnabled(this);

    protected internal override void OnDisable() => Engine.CameraDisabled(this);

    protected internal override void OnDestroy() => Engine.CameraDisabled(this);
}
