using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vorn.Desktop.UI;
using Vorn.Engine;
using Texture2D = Raylib_cs.Texture2D;
using Vorn.Engine.UI;

namespace Vorn.Desktop.Scene;

/// <summary>
/// Draws the engine's scenes: every enabled camera in depth order (cameras with a target texture first, into
/// their textures), each showing the active renderers of the layers in its mask: models, then text plates.
/// Cameras asked to draw outside the frame (<see cref="Camera.Render"/>) draw at once into their target.
/// </summary>
internal sealed class SceneRenderer : ICameraRenderer, IDisposable
{
    private const uint GlDepthBufferBit = 0x100;
    private const uint GlStencilBufferBit = 0x400;
    private const uint GlColorBufferBit = 0x4000;

    private readonly EngineHost _host;
    private readonly SceneResources _resources;
    private readonly PlateAtlas _plates;
    private readonly TextureCache _pictures;
    private readonly SceneShaders _shaders = new();
    private readonly ModelBatch _models;
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _order = new();
    private readonly List<(Texture2D Texture, Rectangle Source, TextPlate Plate)> _plateDraws = new();
    private readonly List<uint> _platePages = new();
    private readonly PanelCache? _panels;
    private readonly LineStrips _lines;
    private readonly List<(Texture2D Texture, Rectangle Source, UIWorldPanel Panel, float Distance)> _panelDraws = new();
    // The scene's roots, filled anew for each walk so that no copy is made per frame.
    private readonly List<GameObject> _roots = new();
    private static readonly Comparison<(Texture2D Texture, Rectangle Source, UIWorldPanel Panel, float Distance)> FarthestFirst =
        (a, b) => b.Distance.CompareTo(a.Distance);

    /// <param name="ui">Draws the world-space panels; without it they are left out.</param>
    public SceneRenderer(EngineHost host, FontCache fonts, TextureCache pictures, UIRenderer? ui = null)
    {
        _host = host;
        _pictures = pictures;
        _resources = new SceneResources(host.Log);
        _plates = new PlateAtlas(host.UI.Fonts, fonts);
        _panels = ui == null ? null : new PanelCache(ui);
        _lines = new LineStrips(_resources);
        _models = new ModelBatch(_shaders);
        host.CameraRenderer = this;
    }

    public PanelCache? Panels => _panels;

    public SceneResources Resources => _resources;

    public PlateAtlas Plates => _plates;

    /// <summary>The draw calls the models took since start.</summary>
    public long ModelDrawCalls => _models.DrawCalls;


    /// <summary>Whether any camera draws on the screen this frame.</summary>
    public bool HasScreenCamera => _host.Cameras.Any(c => c.targetTexture == null);

    /// <summary>Before the frame's drawing: frees unused GPU copies, lays out changed plates, fills target textures.</summary>
    public void Prepare()
    {
        _resources.Sweep(_host.Scenes);
        _plates.Prepare(_host.Scenes);
        _panels?.Prepare(_host.Scenes.LiveComponents<UIWorldPanel>());
        foreach (var camera in Ordered())
        {
            if (camera.targetTexture != null)
            {
                Render(camera);
            }
        }
    }

    /// <summary>Draws the screen cameras onto the current target (the window), lowest depth first.</summary>
    public void DrawScreen()
    {
        foreach (var camera in Ordered())
        {
            if (camera.targetTexture == null)
            {
                DrawCamera(camera);
            }
        }
    }

    /// <summary>Draws one camera into its texture now (the camera may be disabled).</summary>
    public void Render(Camera camera)
    {
        if (camera.targetTexture is not { IsReleased: false } texture)
        {
            return;
        }
        Raylib.BeginTextureMode(Target(texture));
        DrawCamera(camera);
        Raylib.EndTextureMode();
    }

    private List<Camera> Ordered()
    {
        _order.Clear();
        _order.AddRange(_host.Cameras);
        // Stable: cameras of equal depth keep the order they were enabled in.
        for (var i = 1; i < _order.Count; i++)
        {
            var c = _order[i];
            var j = i - 1;
            while (j >= 0 && _order[j].depth > c.depth)
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = c;
        }
        return _order;
    }

    private RenderTexture2D Target(RenderTexture texture)
    {
        if (!_targets.TryGetValue(texture, out var target))
        {
            target = Raylib.LoadRenderTexture(texture.width, texture.height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            _targets[texture] = target;
            // The UI shows it as a picture; render textures are stored upside down.
            texture.Texture.RendererData = new TextureRegion(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height));
            texture.Released += Drop;
        }
        return target;
    }

    private void Drop(RenderTexture texture)
    {
        if (_targets.Remove(texture, out var target))
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// The camera's projection and view on rlgl's stacks, depth test and back-face culling on; as raylib's own 3D
    /// mode, only the projection is pushed (rlgl keeps one stack for both matrices).
    /// </summary>
    internal static void BeginCameraSpace(Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RenderSpace.Projection(camera));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RenderSpace.View(camera));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCamera(Camera camera)
    {
        Clear(camera);
        BeginCameraSpace(camera);

        _plateDraws.Clear();
        _panelDraws.Clear();
        _lines.Clear();
        _host.Scenes.ActiveScene.GetRootGameObjects(_roots);
        foreach (var root in _roots)
        {
            Walk(root, camera, Matrix4x4.Identity);
        }
        _host.Scenes.PersistentScene.GetRootGameObjects(_roots);
        foreach (var root in _roots)
        {
            Walk(root, camera, Matrix4x4.Identity);
        }
        _roots.Clear();
        _models.Flush();
        _lines.Draw();
        DrawPlates();
        DrawPanels();
        EndCameraSpace();
    }

    /// <summary>Back to the screen's own space after <see cref="BeginCameraSpace"/>.</summary>
    internal static void EndCameraSpace()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void Clear(Camera camera)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox:
                ClearAll(new Color(128, 164, 206, 255));
                break;
            case CameraClearFlags.SolidColor:
                var b = camera.backgroundColor;
                ClearAll(new Color(b.R, b.G, b.B, b.A));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                glClear(GlDepthBufferBit | GlStencilBufferBit);
                break;
        }
    }

    /// <summary>Whether the first camera drawn on the screen clears all of it (so the window need not first).</summary>
    public bool ScreenClearedByCamera
    {
        get
        {
            foreach (var camera in Ordered())
            {
                if (camera.targetTexture == null)
                {
                    return camera.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;
                }
            }
            return false;
        }
    }

    // Colour, depth and stencil together: software GL clears a packed depth-stencil buffer in one fill then, but
    // depth alone word by word, keeping the stencil bits (nothing here draws with a stencil).
    private static void ClearAll(Color colour)
    {
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        glClear(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit);
    }

    // `pose` moves the models of an animated object's subtree in the world (identity elsewhere).
    private void Walk(GameObject go, Camera camera, Matrix4x4 pose)
    {
        if (!go.activeSelf || go.IsDestroyed)
        {
            return;
        }
        if (go.GetComponent<Animation>() is { enabled: true } animation && ClipPose.Of(animation) is { } local)
        {
            var world = go.transform.localToWorldMatrix;
            Matrix4x4.Invert(world, out var inverse);
            pose = inverse * local * world * pose;
        }
        var seen = (camera.cullingMask & (1 << go.layer)) != 0;
        if (seen)
        {
            // Indexed: a foreach over the list interface would box an enumerator per object and frame.
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                switch (c)
                {
                    case MeshRenderer { enabled: true, model: { } asset } mesh when !c.IsDestroyed:
                        DrawMesh(mesh, asset, pose);
                        break;
                    case UIWorldPanel panel when !c.IsDestroyed && _panels?.Get(panel) is { } picture:
                        _panelDraws.Add((picture.Texture, picture.Source, panel, Vector3.DistanceSquared(panel.transform.position, camera.transform.position)));
                        break;
                    case MeshRenderer { enabled: true, material.shader: FullScreenShader } screen when !c.IsDestroyed:
                        // What came before it is drawn first, as the scene's order has it.
                        _models.Flush();
                        DrawFullScreen(screen, camera);
                        break;
                    case LineRenderer { enabled: true } line when !c.IsDestroyed:
                        _lines.Add(line);
                        break;
                    case TextPlate { enabled: true } plate when !c.IsDestroyed && _plates.Get(plate) is { } slot:
                        _plateDraws.Add((slot.Texture, slot.Source, plate));
                        break;
                }
            }
        }
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].gameObject, camera, pose);
        }
    }

    private void DrawMesh(MeshRenderer renderer, ModelAsset asset, Matrix4x4 pose)
    {
        if (_resources.GetModel(asset) is not { } model)
        {
            return;
        }
        // A picture put on the material (a loaded flag, a balloon's number) covers the model's own.
        var texture = (_resources.MaterialPicture(renderer.material) ?? renderer.texture) is { } picture ? _resources.GetTexture(picture) : null;
        // A moved main texture (a scrolling strip) draws through the offset program.
        Vector2? offset = texture != null && renderer.material is { } m && m.mainTextureOffset != Vector2.Zero ? Wrap(m.mainTextureOffset) : null;
        _models.Add(model, RenderSpace.ModelMatrix(renderer.transform, pose), Tint(renderer), texture, offset);
    }

    // One corner of a full-screen mesh: its picture coordinates into the region the picture has in its texture.
    private static void Corner(Vorn.Engine.Mesh mesh, TextureRegion region, int i)
    {
        var t = region.Texture;
        var uv = mesh.uv[i];
        var v = mesh.vertices[i];
        Rlgl.TexCoord2f((region.Source.X + uv.X * region.Source.Width) / t.Width, (region.Source.Y + uv.Y * region.Source.Height) / t.Height);
        Rlgl.Vertex3f(v.X, v.Y, 0.9999f);
    }

    // The fraction of an offset: the picture repeats, and small numbers keep the coordinates precise.
    private static Vector2 Wrap(Vector2 offset) => new(offset.X - MathF.Floor(offset.X), offset.Y - MathF.Floor(offset.Y));

    private const string FullScreenShader = "Game/FullScreen";

    // The "Game/FullScreen" program: the mesh's corners are the view's own (-1 to 1), drawn just before the far
    // plane so that everything the camera drew stays in front; the main texture in picture coordinates.
    private void DrawFullScreen(MeshRenderer renderer, Camera camera)
    {
        if (renderer.gameObject.GetComponent<MeshFilter>()?.mesh is not { } mesh || renderer.material?.mainTexture is not { } picture
            || _pictures.Get(picture) is not { } region || mesh.vertices.Length != mesh.uv.Length)
        {
            return;
        }
        var t = region.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // rlgl's pushes in model-view mode only stack a transform over the view; the view itself is replaced.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(t.Id);
        // In quads: a new triangle draw would drop the texture just set; each triangle is a quad with a doubled corner.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (var k = 0; k + 2 < mesh.triangles.Length; k += 3)
        {
            int a = mesh.triangles[k], b = mesh.triangles[k + 1], c = mesh.triangles[k + 2];
            if (Math.Max(a, Math.Max(b, c)) >= mesh.vertices.Length || Math.Min(a, Math.Min(b, c)) < 0)
            {
                continue;
            }
            Corner(mesh, region, a);
            Corner(mesh, region, b);
            Corner(mesh, region, c);
            Corner(mesh, region, c);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RenderSpace.View(camera));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    // The renderer's tint times its material's main colour (which a tap's flash tweens) and, where the material
    // has one, twice its tint colour, so that a middle grey tint leaves the model as it is.
    internal static Color Tint(Renderer renderer)
    {
        var c = renderer.color;
        var m = renderer.material?.color ?? Vector4.One;
        if (renderer.material is { } material && material.HasProperty(Vorn.Engine.Material.TintColor))
        {
            var t = material.GetColor(Vorn.Engine.Material.TintColor);
            m *= new Vector4(2 * t.X, 2 * t.Y, 2 * t.Z, 1);
        }
        static byte Mix(byte b, float f) => (byte)Math.Clamp(MathF.Round(b * f), 0, 255);
        return new Color(Mix(c.R, m.X), Mix(c.G, m.Y), Mix(c.B, m.Z), Mix(c.A, m.W));
    }

    // Plates after the solid models: they test depth (hidden behind buildings) but do not write it, so the
    // clear edges of one plate never hide another. Grouped by atlas page, each page is one batch.
    private void DrawPlates()
    {
        if (_plateDraws.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // By page in the order pages first appear, each page's plates in their own order (no grouping objects per frame).
        _platePages.Clear();
        foreach (var draw in _plateDraws)
        {
            if (!_platePages.Contains(draw.Texture.Id))
            {
                _platePages.Add(draw.Texture.Id);
            }
        }
        foreach (var page in _platePages)
        {
            foreach (var (texture, source, plate) in _plateDraws)
            {
                if (texture.Id == page)
                {
                    DrawPlate(texture, source, plate);
                }
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawPlate(Texture2D texture, Rectangle source, TextPlate plate)
    {
        var t = plate.transform;
        var height = plate.height * t.lossyScale.Y;
        var width = source.Height <= 0 ? 0 : height * source.Width / source.Height;
        var rotation = t.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation) * (width / 2);
        var up = Vector3.Transform(Vector3.UnitY, rotation) * (height / 2);
        var p = t.position;
        // The page is stored upside down: its row 0 is the top of the texture's last row.
        float u0 = source.X / texture.Width, u1 = (source.X + source.Width) / texture.Width;
        float v0 = 1f - source.Y / texture.Height, v1 = 1f - (source.Y + source.Height) / texture.Height;
        var c = plate.color;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(p - right + up, u0, v0);
        Vertex(p - right - up, u0, v1);
        Vertex(p + right - up, u1, v1);
        Vertex(p + right + up, u1, v0);
        Rlgl.End();
    }

    // Panels after the plates, the same way: depth tested, not written, both faces. They share atlas pages,
    // so the quads of a page go out in one batch however the distance order interleaves them.
    private void DrawPanels()
    {
        if (_panelDraws.Count == 0)
        {
            return;
        }
        // Farthest first, so that the clear parts of a nearer panel blend over the panels behind it.
        _panelDraws.Sort(FarthestFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var (texture, source, panel, _) in _panelDraws)
        {
            var size = panel.ui!.Size;
            // Pages are stored upside down: the panel's top row is the higher texture row.
            float u0 = source.X / texture.Width, u1 = (source.X + source.Width) / texture.Width;
            float vTop = 1f - source.Y / texture.Height, vBottom = 1f - (source.Y + source.Height) / texture.Height;
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Vertex(panel.UIToWorld(Vector2.Zero), u0, vTop);
            Vertex(panel.UIToWorld(new Vector2(0, size.Y)), u0, vBottom);
            Vertex(panel.UIToWorld(size), u1, vBottom);
            Vertex(panel.UIToWorld(new Vector2(size.X, 0)), u1, vTop);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 v, float u, float w)
    {
        Rlgl.TexCoord2f(u, w);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    [DllImport("libGL.so.1")]
    private static extern void glClear(uint mask);

    public void Dispose()
    {
        if (_host.CameraRenderer == this)
        {
            _host.CameraRenderer = null;
        }
        foreach (var (texture, target) in _targets)
        {
            texture.Released -= Drop;
            texture.Texture.RendererData = null;
            Raylib.UnloadRenderTexture(target);
        }
        _targets.Clear();
        _plates.Dispose();
        _panels?.Dispose();
        _models.Dispose();
        _resources.Dispose();
        _shaders.Dispose();
    }
}
