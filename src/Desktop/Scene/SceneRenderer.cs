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

    private readonly EngineHost _host;
    private readonly SceneResources _resources;
    private readonly PlateAtlas _plates;
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _order = new();
    private readonly List<(Texture2D Texture, Rectangle Source, TextPlate Plate)> _plateDraws = new();
    private readonly PanelTextures _panels = new();
    private readonly List<UIPanel> _panelDraws = new();

    public SceneRenderer(EngineHost host, FontCache fonts)
    {
        _host = host;
        _resources = new SceneResources(host.Log);
        _plates = new PlateAtlas(host.UI.Fonts, fonts);
        host.CameraRenderer = this;
    }

    public SceneResources Resources => _resources;

    public PlateAtlas Plates => _plates;

    public PanelTextures Panels => _panels;

    /// <summary>Draws the world-space panels' UI into their textures; without it the panels stay undrawn.</summary>
    public UIRenderer? UI { get; set; }

    /// <summary>The world-space panels' UI that changed; hand it to the UI renderer's preparation before <see cref="Prepare"/>.</summary>
    public IReadOnlyList<UIObject> ChangedPanels() => _panels.Collect(_host.Scenes);

    /// <summary>Whether any camera draws on the screen this frame.</summary>
    public bool HasScreenCamera => _host.Cameras.Any(c => c.targetTexture == null);

    /// <summary>Before the frame's drawing: frees unused GPU copies, lays out changed plates, fills target textures.</summary>
    public void Prepare()
    {
        _resources.Sweep(_host.Scenes);
        _plates.Prepare(_host.Scenes);
        if (UI != null)
        {
            _panels.Render(UI);
        }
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

    private void DrawCamera(Camera camera)
    {
        Clear(camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RenderSpace.Projection(camera));
        // As raylib's own 3D mode: only the projection is pushed (rlgl keeps one stack for both matrices).
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RenderSpace.View(camera));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        _plateDraws.Clear();
        _panelDraws.Clear();
        foreach (var root in _host.Scenes.ActiveScene.GetRootGameObjects())
        {
            Walk(root, camera);
        }
        foreach (var root in _host.Scenes.PersistentScene.GetRootGameObjects())
        {
            Walk(root, camera);
        }
        DrawPlates();
        DrawPanels(camera);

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
                Raylib.ClearBackground(new Color(128, 164, 206, 255));
                break;
            case CameraClearFlags.SolidColor:
                var b = camera.backgroundColor;
                Raylib.ClearBackground(new Color(b.R, b.G, b.B, b.A));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                glClear(GlDepthBufferBit);
                break;
        }
    }

    private void Walk(GameObject go, Camera camera)
    {
        if (!go.activeSelf || go.IsDestroyed)
        {
            return;
        }
        var seen = (camera.cullingMask & (1 << go.layer)) != 0;
        if (seen)
        {
            foreach (var c in go.Components)
            {
                switch (c)
                {
                    case MeshRenderer { enabled: true, model: { } asset } mesh when !c.IsDestroyed:
                        DrawMesh(mesh, asset);
                        break;
                    case TextPlate { enabled: true } plate when !c.IsDestroyed && _plates.Get(plate) is { } slot:
                        _plateDraws.Add((slot.Texture, slot.Source, plate));
                        break;
                    case UIPanel { enabled: true } panel when !c.IsDestroyed:
                        _panelDraws.Add(panel);
                        break;
                }
            }
        }
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].gameObject, camera);
        }
    }

    private unsafe void DrawMesh(MeshRenderer renderer, ModelAsset asset)
    {
        if (_resources.GetModel(asset) is not { } model)
        {
            return;
        }
        model.Transform = RenderSpace.ModelMatrix(renderer.transform);
        var tint = Tint(renderer);
        if (renderer.texture is { } picture && _resources.GetTexture(picture) is { } texture && model.MeshCount > 0)
        {
            // The glTF loader puts a default material first; the mesh draws with the one it names.
            var map = &model.Materials[model.MeshMaterial[0]].Maps[(int)MaterialMapIndex.Albedo];
            var own = map->Texture;
            map->Texture = texture;
            Raylib.DrawModel(model, Vector3.Zero, 1f, tint);
            map->Texture = own;
            return;
        }
        Raylib.DrawModel(model, Vector3.Zero, 1f, tint);
    }

    // The renderer's tint times its material's main colour (which a tap's flash tweens) and, where the material
    // has one, twice its tint colour, so that a middle grey tint leaves the model as it is.
    private static Color Tint(Renderer renderer)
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
        foreach (var group in _plateDraws.GroupBy(p => p.Texture.Id))
        {
            foreach (var (texture, source, plate) in group)
            {
                DrawPlate(texture, source, plate);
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

    // Panels after the plates, farthest first so that their clear parts blend over what lies behind.
    private void DrawPanels(Camera camera)
    {
        if (_panelDraws.Count == 0)
        {
            return;
        }
        var eye = camera.transform.position;
        _panelDraws.Sort((a, b) => Vector3.DistanceSquared(b.transform.position, eye).CompareTo(Vector3.DistanceSquared(a.transform.position, eye)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var panel in _panelDraws)
        {
            if (panel.ui is not { IsVisibleEffective: true } || _panels.Get(panel) is not { } drawn || drawn.Size.Y <= 0)
            {
                continue;
            }
            var t = panel.transform;
            var height = panel.height * t.lossyScale.Y;
            var width = height * drawn.Size.X / drawn.Size.Y;
            var right = Vector3.Transform(Vector3.UnitX, t.rotation) * (width / 2);
            var up = Vector3.Transform(Vector3.UnitY, t.rotation) * (height / 2);
            var p = t.position;
            Rlgl.SetTexture(drawn.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            // Render textures are stored upside down.
            Vertex(p - right + up, 0, 1);
            Vertex(p - right - up, 0, 0);
            Vertex(p + right - up, 1, 0);
            Vertex(p + right + up, 1, 1);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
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
        _panels.Dispose();
        _resources.Dispose();
    }
}
