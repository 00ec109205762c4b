using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.UI;

/// <summary>The headless model view: renders on request while its holder is on stage, on the test clock.</summary>
public sealed class RenderImageTests : IDisposable
{
    private readonly ClientTestEngine _engine = new();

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

    private IEnumerable<string> Errors => _engine.Lines.Where(l => l.Type is LogType.Error).Select(l => l.Text);

    [Fact]
    public void On_stage_it_renders_once_then_every_frame_and_off_stage_the_texture_stays()
    {
        var holder = Holder();
        _engine.Host.UIRoot.AddChild(holder);
        var view = new RenderImage(holder);
        Assert.Equal(1, view.Camera.RenderRequests);
        Assert.Equal((200, 300), (view.Texture!.width, view.Texture.height));
        Assert.Same(view.Texture.Texture, holder.NativeImage!.Texture);
        Assert.Equal(1 << RenderImage.RENDER_LAYER, view.Camera.cullingMask);
        Assert.False(view.Camera.enabled);
        Assert.Equal(RenderImage.HIDDEN_LAYER, view.modelRoot.gameObject.layer);
        _engine.Frames(3);
        Assert.Equal(4, view.Camera.RenderRequests);
        _engine.Host.UIRoot.RemoveChild(holder);
        _engine.Frames(3);
        Assert.Equal(4, view.Camera.RenderRequests);
        Assert.False(view.Texture.IsReleased);
        Assert.False(view.Camera.gameObject.activeSelf);
        _engine.Host.UIRoot.AddChild(holder);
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
        var generation = view.LoadGeneration;
        view.Deliver(template, generation);
        var model = view.Model!;
        Assert.Same(view.modelRoot, model.parent);
        view.StartRotate(2);
        _engine.Frames(5);
        Assert.Equal(10f, view.modelRoot.localEulerAngles.Y, 2);
        view.UnloadModel();
        _engine.Frames(3);
        Assert.Equal(10f, view.modelRoot.localEulerAngles.Y, 2);
        Assert.True(model.gameObject.IsDestroyed);
        Assert.Null(view.Model);
        view.Deliver(template, generation);
        _engine.Frames(1);
        Assert.Null(view.Model);
        Assert.DoesNotContain(view.modelRoot.Children, c => !c.gameObject.IsDestroyed);
    }
}
