/*
 * Checks the off-screen model view against a headless engine whose frames advance only when a test
 * calls Frames. Each test puts a holder graph on the UI root, builds a RenderImage around it and
 * then reads the view's camera: how many renders it was asked for, and which renderers the last
 * one saw. Models arrive in two steps, LoadModel and then Deliver with the load generation, so a
 * test decides when, and whether too late, a template turns up. The engine and the static bundle
 * switch are shared state that Dispose puts back.
 */
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.UI;

/// <summary>The headless model view: renders on request while its holder is on stage, on the test clock.</summary>
public sealed class RenderImageTests : IDisposable
{
    private readonly ClientTestEngine _engine = new();

    /// <summary>
    /// The switch is static and outlives this instance, so Dispose has to set it back to true or
    /// later tests would run with bundle loading off.
    /// </summary>
    public RenderImageTests() => VGResource.USE_BUNDLE_LOAD = false;

    public void Dispose()
    {
        VGResource.USE_BUNDLE_LOAD = true;
        _engine.Dispose();
    }

    private static UIGraph Holder(float w = 200, float h = 300)
    {
        var holder = new UIGraph { Name = "model" };
        holder.SetSize(w, h);
        return holder;
    }

    /// <summary>
    /// The query is lazy: each use reads the log again, so it also finds errors written after
    /// earlier checks.
    /// </summary>
    private IEnumerable<string> Errors => _engine.Lines.Where(l => l.Type is LogType.Error).Select(l => l.Text);

    [Fact]
    public void On_stage_it_renders_once_then_every_frame_and_off_stage_the_texture_stays()
    {
        var holder = Holder();
        _engine.Host.UIRoot.AddChild(holder);
        var view = new RenderImage(holder);
        // The holder is already on stage, so the constructor itself asks for the first render,
        // before a frame has run.
        Assert.Equal(1, view.Camera.RenderRequests);
        Assert.Equal((200, 300), (view.Texture!.width, view.Texture.height));
        Assert.Same(view.Texture.Texture, holder.NativeImage!.Texture);
        Assert.Equal(1 << RenderImage.RENDER_LAYER, view.Camera.cullingMask);
        Assert.False(view.Camera.enabled);
        Assert.Equal(RenderImage.HIDDEN_LAYER, view.modelRoot.gameObject.layer);
        _engine.Frames(3);
        // One render from construction plus one for each of the three frames makes 4.
        Assert.Equal(4, view.Camera.RenderRequests);
        _engine.Host.UIRoot.RemoveChild(holder);
        _engine.Frames(3);
        // Off stage the count stands still over three frames, while the texture is kept so that
        // the last picture remains usable.
        Assert.Equal(4, view.Camera.RenderRequests);
        Assert.False(view.Texture.IsReleased);
        Assert.False(view.Camera.gameObject.activeSelf);
        _engine.Host.UIRoot.AddChild(holder);
        // Coming back on stage renders at once, without waiting for a frame: 4 becomes 5.
        Assert.Equal(5, view.Camera.RenderRequests);
        view.Dispose();
        _engine.Frames(2);
        Assert.Equal(5, view.Camera.RenderRequests);
        Assert.Null(holder.NativeImage);
        Assert.Contains(Errors, e => e.Contains(RenderImage.CameraTemplate));
    }

    [Fact]
    public void A_zero_size_holder_logs_and_gets_one_pixel()
    {
        var holder = Holder(0, 0);
        _engine.Host.UIRoot.AddChild(holder);
        var view = new RenderImage(holder);
        // A render texture needs at least one pixel each way, so 0 by 0 is raised to 1 by 1 and
        // the error names the size used.
        Assert.Equal((1, 1), (view.Texture!.width, view.Texture.height));
        Assert.Contains(Errors, e => e.Contains("1 x 1"));
    }

    [Fact]
    public void The_model_turns_two_degrees_a_frame_until_unloaded_and_a_late_delivery_is_destroyed()
    {
        var holder = Holder();
        _engine.Host.UIRoot.AddChild(holder);
        var view = new RenderImage(holder);
        var template = new GameObject(_engine.Host, "officer");
        var rtt = template.AddComponent<RTT_Pos>();
        rtt.Data.Add(new ModelData { UIName = "default", Pos = new System.Numerics.Vector3(0, 999, 5), Rot = default, Scale = System.Numerics.Vector3.One });
        view.LoadModel("ArtResources/Models/none");
        // The generation is read after LoadModel and kept, because the same number is used again
        // below to play a delivery that arrives after the unload.
        var generation = view.LoadGeneration;
        view.Deliver(template, generation);
        var model = view.Model!;
        Assert.Same(view.modelRoot, model.parent);
        view.StartRotate(2);
        _engine.Frames(5);
        // Five frames at two degrees each give 10 degrees; the last argument allows for rounding
        // at two decimals.
        Assert.Equal(10f, view.modelRoot.localEulerAngles.Y, 2);
        view.UnloadModel();
        _engine.Frames(3);
        // Unloading stops the turning but does not turn the root back, so the angle stays at 10.
        Assert.Equal(10f, view.modelRoot.localEulerAngles.Y, 2);
        Assert.True(model.gameObject.IsDestroyed);
        Assert.Null(view.Model);
        // UnloadModel has made this generation stale, so the delivery must leave no model and no
        // living child under the root.
        view.Deliver(template, generation);
        _engine.Frames(1);
        Assert.Null(view.Model);
        Assert.DoesNotContain(view.modelRoot.Children, c => !c.gameObject.IsDestroyed);
    }

    [Fact]
    public void A_render_sees_the_model_and_the_page_backdrop_under_the_holder_and_the_tree_rests_hidden_between()
    {
        // The page is 400 by 600 and the holder 200 by 300 at (100, 50), which gives the texture
        // coordinates checked at the end.
        var page = new UIImage { Name = "bg", NativeTexture = new UITexture(null, 8, 8) };
        page.SetSize(400, 600);
        _engine.Host.UIRoot.AddChild(page);
        var holder = Holder();
        holder.SetXY(100, 50);
        _engine.Host.UIRoot.AddChild(holder);
        var view = new RenderImage(holder);
        view.SetBackground(page);
        // A scene object standing in for the template, on a layer the view's camera does not see.
        var template = new GameObject(_engine.Host, "officer") { layer = 5 };
        template.AddComponent<MeshRenderer>();
        // Another view's object resting between its renders is not seen.
        new GameObject(_engine.Host, "resting") { layer = RenderImage.HIDDEN_LAYER }.AddComponent<MeshRenderer>();
        view.LoadModel("ArtResources/Models/none");
        view.Deliver(template, view.LoadGeneration);
        _engine.Frames(1);

        var background = view.Camera.LastSeen.Single(r => r.material?.shader == RenderImage.FullScreenShader);
        // The model is a clone of the template and comes before the backdrop. The resting object
        // is missing, though it lies on the same hidden layer that the view's own tree returns to
        // between renders.
        Assert.Equal(["officer(Clone)", "background"], view.Camera.LastSeen.Select(r => r.gameObject.name));
        Assert.Same(page.NativeTexture, background.material!.mainTexture);
        // The holder's rectangle in the picture's coordinates, corner by corner from the top left.
        var uv = background.GetComponent<MeshFilter>()!.mesh!.uv;
        // Left is 100 / 400 = 0.25 and right (100 + 200) / 400 = 0.75; top is 50 / 600 and bottom
        // (50 + 300) / 600.
        Assert.Equal(new System.Numerics.Vector2[] { new(0.25f, 50 / 600f), new(0.75f, 50 / 600f), new(0.75f, 350 / 600f), new(0.25f, 350 / 600f) }, uv);
        Assert.False(holder.NativeImage!.Blend);
        // The template was on layer 5, so this shows that the view sets the layer of the clone
        // itself and hides it again after the render.
        Assert.Equal(RenderImage.HIDDEN_LAYER, view.Model!.gameObject.layer);
        Assert.Equal(RenderImage.HIDDEN_LAYER, background.gameObject.layer);
    }
}
