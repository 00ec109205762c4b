/*
 * Drives the world map's mini map from opening to closing and checks what stands in the scene. The
 * constructor builds the mini map's object tree and swaps its template loader for one that only
 * queues requests. Tests then go Show, Reply with a 3007 message, Deliver, so loads finish when
 * the test chooses and late ones can be staged. Results are read from object names and parents,
 * the camera and the recorded script calls.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>The mini map: its reply, its drawing chain with loads completed in the test's order, its taps and its end.</summary>
public sealed class MiniMapTests : IDisposable
{
    private const int C = PlacementRig.Centre;

    private readonly PlacementRig _rig = new();
    private readonly List<(string Path, Action<GameObject?, LoadEventData> Done)> _loads = new();
    private readonly GameObject _surface;

    public MiniMapTests()
    {
        var host = _rig.Cells.Rig.Host;
        var root = new GameObject(host, "minimap");
        foreach (var name in new[] { "areas", "areasflag", "teammates", "self", "pos", "airship", "alliance", "bg_art" })
        {
            new GameObject(host, name).transform.SetParent(root.transform, false);
        }
        var camera = new GameObject(host, "Camera");
        camera.AddComponent<Camera>();
        camera.transform.SetParent(root.transform, false);
        _surface = new GameObject(host, "QuadLoginc");
        _surface.AddComponent<BoxCollider>();
        _surface.transform.SetParent(root.transform, false);
        World.miniMapParent = root.transform;
        World.terrainParent = new GameObject(host, "Terrain").transform;
        Mini.LoadTemplate = (path, done, _) => _loads.Add((path, done));
        // Init comes last, so the tree, both parents and the queueing loader are in place when it
        // runs.
        Mini.Init();
    }

    public void Dispose() => _rig.Dispose();

    private Vorn.Game.WorldMapLogic World => _rig.World;

    private MiniMap Mini => World.miniMapLogic;

    /// <summary>Completes the waiting loads, in order, with plain templates; the area label carries a panel.</summary>
    private void Deliver()
    {
        // The count is read again on each pass, so a load that a callback requests joins the end
        // of the list and completes in the same call.
        while (_loads.Count > 0)
        {
            var (path, done) = _loads[0];
            _loads.RemoveAt(0);
            done(_rig.Cells.Template(path), new LoadEventData(null));
        }
    }

    private void Reply(string body, byte status = 0) => Assert.True(World.HandleMessage(PlacementRig.Reply(3007, status, body)));

    /// <summary>
    /// Sorted because scene order depends on load order; the tap surface shares the name prefix and
    /// is left out.
    /// </summary>
    private List<string> Icons() => CellRig.SceneObjects(_rig.Cells.Rig.Host)
        .Where(g => g.name.StartsWith("minimap@", StringComparison.Ordinal) && g.name != MiniMap.SurfaceName).Select(g => g.name).Order().ToList();

    private int Labels() => CellRig.SceneObjects(_rig.Cells.Rig.Host).Count(g => g.transform.parent == Mini.areasFlagParent);

    /// <summary>
    /// Bodies are hex and the cell numbers reappear in the icon names: 00 00 03 E8 gives
    /// minimap@other@1000, while a member at FF FF FF FF (-1) gets no icon. The last row lists two
    /// territory cells but expects one, as 00 0F 3A 71 is 998001, one past the last index of a 999
    /// by 999 grid.
    /// </summary>
    public static TheoryData<string, string, string[], int> Replies => new()
    {
        { "no alliance", "00", [], 0 },
        { "an alliance without a city", "01  00 00 00 01  00 00 00 00 00 00 00 05  00 00 03 E8  00", ["minimap@other@1000"], 0 },
        {
            "a member without a city", "01  00 00 00 02  00 00 00 00 00 00 00 05  FF FF FF FF  00 00 00 00 00 00 00 06  00 00 07 D0  00",
            ["minimap@other@2000"], 0
        },
        {
            "an alliance city with its territory", "01  00 00 00 00  01  00 00 0B B8  00 00 00 02  00 00 00 05  00 0F 3A 71",
            ["minimap@alliance@3000"], 1
        },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void The_reply_draws_labels_own_city_focus_members_alliance_and_miracle(string name, string body, string[] more, int territory)
    {
        Mini.Show();
        Reply(body);
        Deliver();
        // Three icons appear whatever the reply says. The miracle's cell 499000 is 499 * 999 +
        // 499, the middle of the grid.
        var expected = new[] { "minimap@self@" + C, "minimap@foucs@" + C, "minimap@miracle@499000" }.Concat(more).Order().ToList();
        Assert.True(expected.SequenceEqual(Icons()), name + ": " + string.Join(", ", Icons()));
        Assert.Equal(5, Labels());
        Assert.Equal(territory, Mini.manorMapIdList.Count);
        Assert.Equal(90, Mini.selfGo!.transform.eulerAngles.X, 0.01f);
        Assert.Equal(0.5f, Mini.selfGo.transform.position.Y);
        Assert.Same(Mini.camera, Mini.selfGo.GetComponent<LookatCamera2>()!.camera);
        Assert.Null(Mini.miracleGo!.GetComponent<LookatCamera2>());
    }

    [Fact]
    public void No_icon_outlives_hide_after_a_late_reply_or_a_second_show()
    {
        // Both shows and both replies come before any load completes, so the loads of the first
        // drawing arrive late. Four icons may remain: self, focus, miracle and the second reply's
        // other@1000.
        Mini.Show();
        Reply("00");
        Mini.Show();
        Reply("01  00 00 00 01  00 00 00 00 00 00 00 05  00 00 03 E8  00");
        Deliver();
        _rig.Cells.Frames(1);
        Assert.Equal(4, Icons().Count);
        Assert.Equal(5, Labels());

        // Here Hide overtakes the waiting loads, and a further reply then reaches a mini map
        // already hidden; neither may leave an icon or label.
        Mini.Show();
        Reply("00");
        Mini.Hide();
        Deliver();
        Reply("00");
        Deliver();
        _rig.Cells.Frames(1);
        Assert.Empty(Icons());
        Assert.Equal(0, Labels());
        Assert.False(Mini.IsShowMiniMap);
    }

    [Fact]
    public void Showing_hides_the_world_and_hiding_brings_it_back()
    {
        Mini.Show();
        Assert.True(World.IsShowMiniMap());
        Assert.False(World.MainCamer!.enabled);
        Assert.True(Mini.cameraTrans!.gameObject.activeSelf);
        Assert.False(World.terrainParent!.gameObject.activeSelf);
        Assert.Contains("UIManager.NewOpenUI UIMiniMap        ", _rig.Calls);
        Assert.Contains(_rig.Cells.Rig.Net.Sent, s => s.Msg.MessageID == 3007);

        Mini.SetState(1);
        // ToArray fixes the values now; a lazy query would run after SetState(5) and compare that
        // state with itself.
        var layers = new[] { Mini.areasParent, Mini.areasFlagParent, Mini.teammatesParent }.Select(l => l!.gameObject.activeSelf).ToArray();
        Mini.SetState(5);
        Assert.Equal(layers, new[] { Mini.areasParent, Mini.areasFlagParent, Mini.teammatesParent }.Select(l => l!.gameObject.activeSelf));
        Assert.Equal([true, true, true], layers);

        Mini.Hide();
        Assert.True(World.MainCamer.enabled);
        Assert.False(Mini.cameraTrans.gameObject.activeSelf);
        Assert.True(World.terrainParent.gameObject.activeSelf);
        Assert.False(Mini.areasParent!.gameObject.activeSelf);
        Assert.Contains("UIManager.NewHideUI UIMiniMap", _rig.Calls);
    }

    private RaycastHit On(string name, Vector3 point)
    {
        var go = new GameObject(_rig.Cells.Rig.Host, name);
        return new RaycastHit(go.AddComponent<BoxCollider>(), point, 1);
    }

    public static TheoryData<string, bool> Taps => new()
    {
        { "an icon within the first second", false },
        { "an icon under Button_hexagon", false },
        { "an icon under Button_top_back", false },
        { "an icon under eye_com", false },
        { "an icon under another button", true },
        { "an icon", true },
        { "a name of another kind", false },
        { "the surface at cell 0", false },
        { "the surface", true },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_closes_and_jumps_unless_blocked(string name, bool jumps)
    {
        Mini.Show();
        // Eleven frames of 0.1 make 1.1 seconds, past the first second in which a tap is ignored.
        if (name != "an icon within the first second")
        {
            _rig.Cells.Engine.Frames(11, 0.1);
        }
        if (name.Contains(" under ", StringComparison.Ordinal))
        {
            // The button takes the last word of the case name, so "an icon under another button"
            // yields "button", a name that does not block. The pointer goes down at (50, 50),
            // inside its 200 by 200 area.
            var button = new UIComponent { Name = name[(name.LastIndexOf(' ') + 1)..] };
            button.SetSize(200, 200);
            _rig.Cells.Rig.Host.UIRoot.AddChild(button);
            _rig.Cells.Rig.Host.UIRoot.PointerDown(0, new Vector2(50, 50));
        }
        const int target = 123 * 999 + 45;
        var hit = name switch
        {
            "a name of another kind" => On("minimap@city@" + target, Vector3.Zero),
            "the surface at cell 0" => new RaycastHit(_surface.GetComponent<BoxCollider>()!, Map(0), 1),
            "the surface" => new RaycastHit(_surface.GetComponent<BoxCollider>()!, Map(target), 1),
            _ => On("minimap@other@" + target, Vector3.Zero),
        };
        var before = World.MainCamer!.transform.position;
        Mini.OnClick(hit);
        // Closing and jumping are checked apart because a surface tap at cell 0 closes the mini
        // map but leaves the camera where it was.
        Assert.Equal(jumps || name == "the surface at cell 0", !Mini.IsShowMiniMap);
        // A jump shifts the camera by the difference between the target cell and the own city's
        // cell, which keeps its height and offset over the ground.
        var expected = before + World.m_HexGrid!.cells![target]!.pos - World.m_HexGrid.cells[C]!.pos;
        Assert.Equal(jumps, Vector3.Distance(expected, World.MainCamer.transform.position) < 0.01f);
    }

    private Vector3 Map(int mapId) => World.m_HexGrid!.cells![mapId]!.pos;
}
