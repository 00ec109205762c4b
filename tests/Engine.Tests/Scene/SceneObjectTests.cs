/*
 * Covers what scene objects keep and lose when they are reparented, searched for, copied or
 * carried over a scene load. The tests build small hierarchies on a TestEngine, whose host is the
 * current one that the static GameObject calls work with. Recorders with a shared journal show
 * when copied components wake, and frames are run only where a scene load has to progress.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.Scene;

public class SceneObjectTests
{
    [Fact]
    public void Reparenting_keeps_the_world_position()
    {
        using var engine = new TestEngine();
        var parent = new GameObject(engine.Host, "parent");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        parent.transform.localEulerAngles = new Vector3(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject(engine.Host, "child");
        child.transform.position = new Vector3(1, 2, 3);

        // To stay in place the child needs a new local position: its offset (-9, 2, 3) from the
        // parent is turned back by 90 degrees and halved, so the local y becomes 1, for example.
        child.transform.SetParent(parent.transform);

        AssertClose(new Vector3(1, 2, 3), child.transform.position);
        Assert.NotEqual(new Vector3(1, 2, 3), child.transform.localPosition);
        child.transform.SetParent(null);
        AssertClose(new Vector3(1, 2, 3), child.transform.position);
    }

    [Fact]
    public void Find_by_name_and_by_path_sees_active_objects_only()
    {
        using var engine = new TestEngine();
        var root = new GameObject(engine.Host, "Root");
        var a = new GameObject(engine.Host, "A");
        a.transform.SetParent(root.transform);
        var b = new GameObject(engine.Host, "B");
        b.transform.SetParent(a.transform);

        Assert.Same(b, GameObject.Find("B"));
        // A path given to GameObject.Find starts with the root's name, while Transform.Find starts
        // below the transform it is called on.
        Assert.Same(b, GameObject.Find("Root/A/B"));
        Assert.Same(b.transform, root.transform.Find("A/B"));
        Assert.Null(root.transform.Find("A/C"));
        // B is still active itself but hidden by its parent, which is enough for GameObject.Find
        // to skip it. Transform.Find walks the children whatever their state.
        a.SetActive(false);
        Assert.Null(GameObject.Find("B"));
        Assert.Same(b.transform, root.transform.Find("A/B"));
    }

    [Fact]
    public void Instantiate_copies_children_and_components_and_wakes_them_together()
    {
        using var engine = new TestEngine();
        var journal = new List<string>();
        var template = new GameObject(engine.Host, "Tpl") { tag = "Unit" };
        // Switched off while it is put together, so that neither recorder wakes before the whole
        // hierarchy exists.
        template.SetActive(false);
        template.AttachComponent(new Recorder { Journal = journal, Label = "root" });
        var child = new GameObject(engine.Host, "Part");
        child.transform.SetParent(template.transform);
        child.transform.localPosition = new Vector3(0, 5, 0);
        child.AttachComponent(new Recorder { Journal = journal, Label = "part" });
        template.SetActive(true);
        // Drops the template's own wake-up calls, so that what follows in the journal comes from
        // the copy.
        journal.Clear();

        var copy = GameObject.Instantiate(template);

        Assert.Equal("Tpl(Clone)", copy.name);
        Assert.Equal("Unit", copy.tag);
        var copiedPart = copy.transform.Find("Part");
        Assert.NotNull(copiedPart);
        Assert.Equal(new Vector3(0, 5, 0), copiedPart!.localPosition);
        Assert.NotSame(template.GetComponent<Recorder>(), copy.GetComponent<Recorder>());
        // The copies write into the same journal under their source's labels. The parent gets both
        // hooks before its child, and no Start appears because no frame has run.
        Assert.Equal("root.Awake root.OnEnable part.Awake part.OnEnable", string.Join(" ", journal));
    }

    [Fact]
    public void Scene_load_destroys_scene_objects_and_keeps_persistent_ones()
    {
        using var engine = new TestEngine();
        var loaded = new List<string>();
        engine.Host.Scenes.sceneLoaded += s => loaded.Add(s.name);
        // The callback builds the scene's content when the scene is activated.
        engine.Host.Scenes.RegisterScene("City", _ => new GameObject(engine.Host, "CityRoot"));
        var kept = new GameObject(engine.Host, "Main");
        GameObject.DontDestroyOnLoad(kept);
        var dropped = new GameObject(engine.Host, "Temp");

        var op = engine.Host.Scenes.LoadSceneAsync("City");
        // Holds the load at a progress of 0.9, however many frames pass. Once activation is
        // allowed, the next frame finishes it: the old objects go, the new root appears and
        // sceneLoaded fires once.
        op.allowSceneActivation = false;
        engine.Frames(3);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        op.allowSceneActivation = true;
        engine.Frames(1);

        Assert.True(op.isDone);
        Assert.Equal(new[] { "City" }, loaded);
        Assert.True(dropped.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(GameObject.Find("CityRoot"));
        Assert.Same(kept, GameObject.Find("Main"));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
