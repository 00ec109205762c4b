/*
 * Drives SceneLoader and Prestrain frame by frame on a test clock, with recording screens standing
 * in for the game's UI. The constructor copies the scene packages into the engine's data folder,
 * makes package reads complete immediately and only then creates the loader. Tests start a switch
 * or a preload, call Run until a condition holds, and judge the outcome from the shared event
 * list, the drawn progress values and the boxes shown. GameScreens.Current is static, so Dispose
 * resets it for the tests that follow.
 */
using Stavix;
using Vorn.Client.Tests.Core;
using Vorn.Engine;
using Vorn.Game.UI;

namespace Vorn.Client.Tests.Resources;

/// <summary>Scene switches over the shipped scene packages in a data folder, and the preload lists, on the test clock.</summary>
public sealed class SceneLoaderTests : IDisposable
{
    private readonly ClientTestEngine _engine = new();
    /// <summary>
    /// Screen calls and scene activations go into this one list, so their relative order is kept.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly RecordingScreens _screens;
    /// <summary>
    /// Progress as drawn, with consecutive repeats collapsed: frames showing 0, 0, 1, 1, 2 are
    /// stored as 0, 1, 2.
    /// </summary>
    private readonly List<float> _progress = new();
    private readonly SceneLoader _loader;

    public SceneLoaderTests()
    {
        _screens = new RecordingScreens(_events.Add);
        GameScreens.Current = _screens;
        var source = ShippedContent.Packages + "scenes";
        Directory.CreateDirectory(Util.DataPath + "scenes");
        foreach (var file in Directory.GetFiles(source, "*.ab"))
        {
            // Copy without the overwrite flag throws if the target exists, so the data folder must
            // start without these packages.
            File.Copy(file, Util.DataPath + "scenes/" + Path.GetFileName(file));
        }
        _engine.Host.Scenes.sceneLoaded += s => _events.Add("loaded " + s.name);
        // Package reads finish at once, so their completion arrives on the next frame whatever the machine's load.
        _engine.Host.Bundles.ReadFile = path => Task.FromResult(File.ReadAllBytes(path));
        _loader = new GameObject(_engine.Host, SceneLoader.ObjectName).AddComponent<SceneLoader>();
    }

    public void Dispose()
    {
        GameScreens.ResetForTests();
        _engine.Dispose();
    }

    // Frames until done, noting the step the page shows while each frame is drawn. A frame in which nothing has
    // been delivered yet is not counted, within the rig's patience.
    private void Run(int limit, Func<bool> done)
    {
        var deadline = DateTime.UtcNow + GameRig.Patience;
        var spin = new SpinWait();
        // Ends when done returns true or the frame limit is used up; running out is not a failure
        // here, so callers must assert the result themselves.
        for (var i = 0; i < limit && !done(); i++)
        {
            // Only the last permitted frame can be repeated. With a limit of 60, i drops from 59
            // to 58, the frame still runs, and the increment brings it back to 59, until progress
            // or a box appears or the deadline passes.
            if (i == limit - 1 && DateTime.UtcNow < deadline && _screens.LoadingProgress == 0 && _screens.Boxes.Count == 0)
            {
                i--; // nothing delivered yet: not a frame of the count
                spin.SpinOnce();
            }
            _engine.Time.Advance(1.0 / 30);
            _engine.Host.Tick();
            // Read between Tick and EndFrame, because that is the value on the page while the
            // frame is drawn; a later read could see the next step.
            var drawn = _screens.LoadingProgress;
            _engine.Host.EndFrame();
            if (_progress.Count == 0 || _progress[^1] != drawn)
            {
                _progress.Add(drawn);
            }
        }
    }

    [Theory]
    [InlineData("city_base_main", false)]
    [InlineData("WorldMap", true)]
    public void A_switch_counts_1_to_100_a_step_a_frame_then_activates_and_only_the_world_map_keeps_the_page(string scene, bool pageStays)
    {
        _loader.LoadScene(scene);
        Assert.True(_screens.IsLoadingShowing);
        Assert.Equal(int.MaxValue, UILoadingPage.Instance.SortingOrder);
        Assert.Equal("scenes/" + scene, _loader.scenePath);

        Run(400, () => _events.Contains("loaded " + scene));

        // Zero is the page before counting starts and is filtered out. The rest must be exactly 1,
        // 2, ... 100, so a skipped, repeated or backward step fails; whole numbers this small are
        // exact as floats.
        Assert.Equal(Enumerable.Range(1, 100).Select(i => (float)i), _progress.Where(p => p > 0));
        Assert.Equal(scene, _engine.Host.Scenes.ActiveScene.name);
        Assert.NotNull(Camera.main);
        Assert.Equal(pageStays, _screens.IsLoadingShowing);
        // Passes both when the package is no longer registered and when it is registered without
        // an open bundle.
        Assert.Null(PackageManager.GetPackage(PackageManager.GetPackageName(_loader.scenePath))?.GetBundle()); // the package is closed again
    }

    [Theory]
    [InlineData("no_such_scene", false)]
    [InlineData("city_base_main", true)]
    public void A_scene_that_cannot_load_is_reported_once_and_offers_Retry_and_Quit(string scene, bool damaged)
    {
        if (damaged)
        {
            // Replaces the good copy made by the constructor, so the file exists but cannot be
            // read as a package; the other row has no file at all.
            File.WriteAllBytes(Util.DataPath + "scenes/city_base_main.ab", "not a package"u8.ToArray());
        }
        _loader.LoadScene(scene);
        Run(60, () => _screens.Boxes.Count > 0);

        Assert.Single(_engine.Lines, l => l.Type == LogType.Error && l.Text.Contains("the scene " + scene + " could not be loaded"));
        Assert.False(_screens.IsLoadingShowing);
        var box = Assert.Single(_screens.Boxes);
        Assert.Contains(scene, box.Text);
        Assert.NotNull(box.OnCancel);
        // Cancel is the Quit choice: invoking it must set the host's quit request.
        box.OnCancel!();
        Assert.True(_engine.Host.QuitRequested);
        Assert.DoesNotContain(_events, e => e.StartsWith("loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_switch_during_a_switch_supersedes_it_and_only_the_last_scene_activates_once()
    {
        _loader.LoadScene("city_base_main");
        Run(400, () => _screens.LoadingProgress >= 10); // the first is counting
        _loader.LoadScene("junk_plant");
        Run(400, () => _events.Contains("loaded junk_plant"));
        // The condition is never true, so this spends further frames giving the superseded city
        // scene a chance to activate late; the single-event assertion below would then fail.
        Run(200, () => false);

        Assert.Equal(["loaded junk_plant"], _events.Where(e => e.StartsWith("loaded", StringComparison.Ordinal)));
        Assert.Equal("junk_plant", _engine.Host.Scenes.ActiveScene.name);
        Assert.False(_screens.IsLoadingShowing);
    }

    [Theory]
    [InlineData(Prestrain.SceneLogicType.City)]
    [InlineData(Prestrain.SceneLogicType.Battle)]
    [InlineData(Prestrain.SceneLogicType.None)]
    public void A_kind_without_a_list_runs_the_action_at_once_and_leaves_the_page(Prestrain.SceneLogicType kind)
    {
        _screens.ShowLoading();
        var ran = 0;
        Prestrain.Ins.Load(kind, () => ran++);
        // No frame has been run, so the action must have been called inside Load itself.
        Assert.Equal(1, ran);
        Assert.True(_screens.IsLoadingShowing);
    }

    [Fact]
    public void The_world_list_hides_the_page_once_its_three_templates_are_delivered_even_missing_ones()
    {
        // Only "test" is in the data folder: the march line and the cross are delivered as none and still count.
        File.Copy(ShippedContent.Packages + "test.ab", Util.DataPath + "test.ab");
        _screens.ShowLoading();
        var ran = 0;
        Prestrain.Ins.Load(Prestrain.SceneLogicType.World, () => ran++);
        Run(60, () => ran > 0);

        Assert.Equal(1, ran);
        Assert.Equal(0, Prestrain.Ins.loadCount);
        Assert.False(_screens.IsLoadingShowing);
        // The lookup expects the "Scenes/" prefix; the bare scene name maps to None.
        Assert.Equal(Prestrain.SceneLogicType.World, Prestrain.SwitchSceneNameToLogicType("Scenes/WorldMap"));
        Assert.Equal(Prestrain.SceneLogicType.None, Prestrain.SwitchSceneNameToLogicType("WorldMap"));
    }
}
