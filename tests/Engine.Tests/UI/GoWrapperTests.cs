/*
 * Checks how a scene object is drawn into a UI graph through a GoWrapper, which brings its own
 * camera and render texture. Shown builds the whole chain: target, child with a renderer, holder
 * graph on the stage, wrapper. The tests then run frames and read the camera's LastSeen and
 * RenderRequests rather than pixels. xUnit makes a new instance of the class for each test, so
 * each has its own engine, closed by Dispose.
 */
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
        // The renderer goes on a child, so the tests also cover objects below the wrapped one; its
        // name, ending in " part", is what LastSeen is compared with.
        new GameObject(_engine.Host, name + " part").transform.SetParent(target.transform, false);
        target.transform.Children[0].gameObject.AddComponent<MeshRenderer>();
        var holder = new UIGraph { Name = name + " view" };
        // The holder has its size before the wrapper is attached, and the texture takes its width
        // and height from it.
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

        // The count is kept before the holder leaves the stage; three frames later it must be
        // unchanged, since a graph off stage asks for no drawing.
        var drawn = wrapperA.camera.RenderRequests;
        _engine.Host.UIRoot.RemoveChild(holderA);
        _engine.Frames(3);
        Assert.Equal(drawn, wrapperA.camera.RenderRequests);
        holderA.SetNativeObject(null);
        Assert.Null(holderA.NativeImage);
        // Disposing the wrapper takes the wrapped object with it, which is checked one frame
        // later.
        wrapperB.Dispose();
        _engine.Frames(1);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void A_zero_size_graph_is_logged_and_gets_one_pixel()
    {
        var errors = LogRecorder.Errors(_engine.Host);
        var (_, _, wrapper) = Shown("flat", 0, 40);
        // Only the zero side is raised to 1; the height of 40 is kept.
        Assert.Equal((1, 40), (wrapper.texture!.width, wrapper.texture.height));
        Assert.Contains(errors, e => e.Contains("flat view") && e.Contains("drawing into 1 x 40"));
    }

    [Fact]
    public void In_pixel_space_the_objects_local_pose_is_the_holders_pixels_from_its_top_left()
    {
        var (target, _, wrapper) = Shown("speaker", 640, 1152);
        wrapper.PixelSpace = true;
        target.transform.localPosition = new Vector3(260, -1163, 1000);
        target.transform.localScale = new Vector3(1200);
        target.transform.Children[0].localPosition = new Vector3(0, 0.5f, 0);

        _engine.Frames(1);

        var camera = wrapper.camera!;
        Assert.True(camera.orthographic);
        // Feet 1163 pixels down (11 below the bottom edge), the part half a unit up: 600 pixels above the feet.
        Assert.Equal(new Vector2(260, -11), Screen(camera, target.transform.position));
        Assert.Equal(new Vector2(260, 589), Screen(camera, target.transform.Children[0].position));
        Assert.Equal(["speaker part"], camera.LastSeen.Select(r => r.gameObject.name));
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        // Drops the depth and rounds to two decimals, so that float error in the camera matrices
        // does not break the exact comparisons.
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(MathF.Round(p.X, 2), MathF.Round(p.Y, 2));
    }
}
