/*
 * Exercises VConnection, which loads the parts named in a model template and hangs each under its
 * anchor. The constructor writes two packages: "test" with the models and "parts" with what they
 * attach. Tests either call CacheAll first, so that parts are answered from the cache, or leave
 * the reads waiting and release them by hand. Create then makes a model and records the frame of
 * every LoadAllAction, and the test steps frames and looks at the anchors, the count and the
 * holder.
 */
using Vorn.Engine;
using Vorn.Engine.Tests.Assets;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.Resources;

/// <summary>
/// Models assembled at run time from a real package: the model template names its anchors and the parts' paths;
/// each part arrives under its anchor, one request a frame, and the whole model can show in a UI holder.
/// </summary>
public sealed class VConnectionTests : IDisposable
{
    private const string Model = "test/officer";

    private readonly PackageRig _rig = new();

    public VConnectionTests()
    {
        var fixture = new PackageFixture { Package = "test" };
        // The first art path holds a backslash (escaped in the JSON) while the package stores
        // "parts/sword"; the sword must still be found, so this row also covers the separator. The
        // three anchors sit on layer 5, which the parts' own templates do not name, so a part on
        // layer 5 must have taken it from its anchor.
        Template(fixture, "test/officer", """
            { "name": "officer", "layer": 5,
              "components": [
                { "type": "VConnection", "fields": {
                    "connections.Point": [ { "object": "hand" }, { "object": "back" }, { "object": "head" } ],
                    "connections.artPath": [ "parts\\sword", "parts/shield", "parts/helmet" ] } },
                { "type": "SoundModel" },
                { "type": "RTT_Pos", "fields": {
                    "Data.UIName": [ "default" ], "Data.ModelPath": [ "test/officer" ],
                    "Data.Pos": [ [0, 0, 0] ], "Data.Rot": [ [0, 180, 0] ], "Data.Scale": [ [1, 1, 1] ] } } ],
              "children": [ { "name": "hand", "layer": 5 }, { "name": "back", "layer": 5 }, { "name": "head", "layer": 5 } ] }
            """);
        // Has the component but no connections, for the case where there is nothing to load.
        Template(fixture, "test/bare", """{ "name": "bare", "components": [ { "type": "VConnection" } ] }""");
        _rig.WriteFile("test", fixture.Build());
        // The parts come from a package of their own, read only when a test releases the read.
        fixture = new PackageFixture { Package = "parts" };
        Template(fixture, "parts/sword", """{ "name": "sword", "components": [ { "type": "AniCallBack" } ], "children": [ { "name": "blade" } ] }""");
        Template(fixture, "parts/shield", """{ "name": "shield", "components": [ { "type": "AniCallBack" } ] }""");
        // Deliberately lacks the AniCallBack the other two parts carry, so the sound test has a
        // part to complain about.
        Template(fixture, "parts/helmet", """{ "name": "helmet" }""");
        _rig.WriteFile("parts", fixture.Build());
    }

    public void Dispose() => _rig.Dispose();

    private static void Template(PackageFixture fixture, string path, string json) =>
        fixture.Add(PackageManager.GetAssetName(path, "prefab"), "template", path + ".prefab", json);

    // Loads every template of the package once, so that later requests are answered from the cache at once.
    private void CacheAll()
    {
        foreach (var path in new[] { "parts/sword", "parts/shield", "parts/helmet" })
        {
            VGResource.LoadGameObjectAsync(path, null, (object?[]?)null);
        }
        // Reads finish only when released, so this loop must run until none is waiting. The frames
        // after it give loads queued behind the read time to be served, as the queue is worked off
        // one a frame.
        while (_rig.WaitingReads > 0)
        {
            _rig.Release();
            _rig.Frames();
        }
        _rig.Frames(2);
    }

    /// <summary>
    /// Subscribes before any frame runs, so no notice can be missed. The list holds frame numbers,
    /// which lets a test check both how often the notice came and when.
    /// </summary>
    private (GameObject Model, VConnection Loader, List<int> Notices) Create(string path = Model)
    {
        var model = GameObject.Instantiate(VGResource.LoadGameObject(path)!);
        var loader = model.GetComponent<VConnection>()!;
        var notices = new List<int>();
        loader.LoadAllAction += () => notices.Add(_rig.Frame);
        return (model, loader, notices);
    }

    private static UIGraph Holder()
    {
        var holder = new UIGraph { Name = "view" };
        holder.SetSize(120, 160);
        return holder;
    }

    [Fact]
    public void Cached_parts_are_placed_on_three_frames_under_their_anchors_and_the_notice_comes_with_the_third()
    {
        CacheAll();
        var (model, loader, notices) = Create();
        var placed = new List<(int Frame, int Count)>();
        // Samples the count once in each frame, so a frame that placed two parts would show as a
        // jump.
        _rig.Engine.Host.AddFrameStep(FramePhase.Packages, () => placed.Add((_rig.Frame, loader.loadedCount)));
        var start = _rig.Frame;
        _rig.Frames(5);
        // With the start at frame s, the parts land in s+1, s+2 and s+3; the notice comes in s+3
        // and is not repeated in the two frames after.
        Assert.Equal(new[] { 1, 2, 3, 3, 3 }, placed.Select(p => p.Count));
        Assert.Equal(new[] { start + 3 }, notices);
        Assert.True(loader.IsLoadedAll);
        string[] anchors = ["hand", "back", "head"], parts = ["sword(Clone)", "shield(Clone)", "helmet(Clone)"];
        for (var i = 0; i < 3; i++)
        {
            var anchor = model.transform.Find(anchors[i])!;
            var part = Assert.Single(anchor.Children);
            Assert.Equal(parts[i], part.gameObject.name);
            Assert.Equal(System.Numerics.Vector3.Zero, part.localPosition);
        }
        // The part and all below it take the anchor's layer.
        Assert.Equal(5, model.transform.Find("hand/sword(Clone)/blade")!.gameObject.layer);
        // The template's own list is untouched by the instance.
        Assert.Equal(3, VGResource.LoadGameObject(Model)!.GetComponent<VConnection>()!.connections.Length);
    }

    [Fact]
    public void The_sound_model_sets_the_parts_volume_and_names_a_part_without_sound()
    {
        CacheAll();
        var (model, _, _) = Create();
        // "default" is the UIName entry in the template's RTT_Pos data.
        model.GetComponent<RTT_Pos>()!.SetData("default");
        // Three frames place the parts; the fourth leaves room for work that follows the last one.
        _rig.Frames(4);
        Assert.Equal(0f, model.transform.Find("hand")!.Children[0].gameObject.GetComponent<AniCallBack>()!.audioSource!.volume);
        Assert.Equal(0f, model.transform.Find("back")!.Children[0].gameObject.GetComponent<AniCallBack>()!.audioSource!.volume);
        Assert.Contains(_rig.Errors, e => e.Contains("helmet(Clone):Don`t fount sound"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_model_shows_in_the_holder_when_whole_whether_the_holder_came_first_or_after(bool holderFirst)
    {
        CacheAll();
        var (model, loader, _) = Create();
        var holder = Holder();
        _rig.Engine.Host.UIRoot.AddChild(holder);
        if (holderFirst)
        {
            loader.SetUIMode(holder);
            // Two frames place only two of the three parts, so the model is not whole and the
            // holder must stay empty.
            _rig.Frames(2);
            Assert.Null(holder.NativeObject);
        }
        _rig.Frames(4);
        if (!holderFirst)
        {
            Assert.Null(holder.NativeObject);
            // No frame runs between this call and the checks below, so a model that is already
            // whole must show inside the call.
            loader.SetUIMode(holder);
        }
        var wrapper = holder.NativeObject!;
        Assert.Same(model, wrapper.wrapTarget);
        Assert.NotNull(holder.NativeImage!.Texture);
        Assert.Equal(GoWrapper.RestLayer, model.transform.Find("hand/sword(Clone)")!.gameObject.layer);
        // The camera is asked for one render in each frame while the model shows, so three frames
        // add exactly three.
        var before = wrapper.camera!.RenderRequests;
        _rig.Frames(3);
        Assert.Equal(before + 3, wrapper.camera.RenderRequests);
    }

    [Fact]
    public void A_model_without_attachments_never_gives_the_notice()
    {
        CacheAll();
        var (_, loader, notices) = Create("test/bare");
        _rig.Frames(5);
        // With no connections the loader does not count as complete, so code waiting for the
        // notice would wait forever on such a model.
        Assert.False(loader.IsLoadedAll);
        Assert.Empty(notices);
    }

    [Fact]
    public void Parts_delivered_after_the_model_is_destroyed_are_dropped_and_a_missing_part_is_named()
    {
        var (model, loader, notices) = Create();
        // Changes this instance before its first frame, so the third request already goes out with
        // the missing path.
        loader.connections[2].artPath = "parts/missing";
        _rig.Frames(4);
        // CacheAll was not called, so the parts' read is still held back here and the model can be
        // destroyed with requests under way.
        Assert.True(_rig.WaitingReads > 0);
        GameObject.Destroy(model);
        _rig.Frames();
        while (_rig.WaitingReads > 0)
        {
            _rig.Release();
            _rig.Frames();
        }
        _rig.Frames(2);
        // The reads did complete, yet nothing was attached to the destroyed model or counted.
        Assert.Equal(0, loader.loadedCount);
        Assert.Empty(notices);

        var (_, again, none) = Create();
        // The path must be set again because the earlier change touched only the first instance,
        // not the template.
        again.connections[2].artPath = "parts/missing";
        _rig.Frames(5);
        // Sword and shield are placed, but the missing third part keeps the count at 2, so the
        // notice for 3 never comes.
        Assert.Equal(2, again.loadedCount);
        Assert.Empty(none);
        Assert.Contains(_rig.Errors, e => e.Contains("parts/missing"));
    }
}
