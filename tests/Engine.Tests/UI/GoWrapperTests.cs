using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

/// <summary>Scene objects shown in UI graphs, headless: what each wrapper's camera saw, frame by frame.</summary>
public sealed class GoWrapperTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private (GameObject Target, UIGraph Holder, GoWrapper Wrapper) Shown(string name, float w = 120, float h = 160)
    {
        var target = new GameObject(_engine.Host, name);
        new GameObject(_engine.Host, name + " part").transform.SetParent(target.transform, false);
        target.transform.Children[0].gameObject.AddComponent<MeshRenderer>();
        var holder = new UIGraph { Name = name + " view" };
        holder.SetSize(w, h);
        _engine.Host.UIRoot.AddChild(holder);
        var wrapper = new GoWrapper(target);
        holder.SetNativeObject(wrapper);
        return (target, holder, wrapper);
    }

    [Fact]
    public void Each_wrapper_draws_only_its_own_object_every_frame_while_its_graph_is_on_stage()
    {
        var (a, holderA, wrapperA) = Shown("a");
        var (b, _, wrapperB) = Shown("b");
        Assert.Equal(new Vector3(0, -2000, 0), a.transform.position);
        _engine.Frames(2);
        Assert.Equal(["a part"], wrapperA.camera!.LastSeen.Select(r => r.gameObject.name));
        Assert.Equal(["b part"], wrapperB.camera!.LastSeen.Select(r => r.gameObject.name));
        // Between draws both rest where no camera of theirs looks.
        Assert.Equal(GoWrapper.RestLayer, a.transform.Children[0].gameObject.layer);
        Assert.Same(wrapperA.texture!.Texture, holderA.NativeImage!.Texture);
        Assert.Equal((120, 160), (wrapperA.texture.width, wrapperA.texture.height));

        var drawn = wrapperA.camera.RenderRequests;
        _engine.Host.UIRoot.RemoveChild(holderA);
        _engine.Frames(3);
        Assert.Equal(drawn, wrapperA.camera.RenderRequests);
        holderA.SetNativeObject(null);
        Assert.Null(holderA.NativeImage);
        wrapperB.Dispose();
        _engine.Frames(1);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void A_zero_size_graph_is_logged_and_gets_one_pixel()
    {
        var errors = LogRecorder.Errors(_engine.Host);
        var (_, _, wrapper) = Shown("flat", 0, 40);
        Assert.Equal((1, 40), (wrapper.texture!.width, wrapper.texture.height));
        Assert.Contains(errors, e => e.Contains("flat view") && e.Contains("drawing into 1 x 40"));
    }
}
