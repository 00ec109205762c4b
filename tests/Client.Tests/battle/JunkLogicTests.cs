/*
 * Checks the junk plant's logic from a tap to the reply, in the shipped scene and with script
 * calls noted as strings. Each test builds its own Plant, which wires a JunkLogic into a CityRig,
 * loads the scene and feeds the opening state: level 3, energy 60 of 100. A test may then set a
 * selection, tap an object by name, step frames and feed a 4009 reply by hand, comparing the noted
 * calls, the sent messages and the logic's fields. Timing matters: the request leaves about 7 s
 * after the engine tap, so tests step 7.1 s before they answer.
 */
using System.Buffers.Binary;
using Vorn.Client.Tests.City;
using Vorn.Client.Tests.Core;
using Vorn.Engine;
using Vorn.Net;

namespace Vorn.Client.Tests.Battle;

/// <summary>
/// The junk plant in its shipped scene with real scripts noting their calls: taps by object name, the one
/// disposal under way from the engine tap to its result, the request's bytes and the result's steps.
/// </summary>
public sealed class JunkLogicTests
{
    /// <summary>
    /// The eight trailing arguments as the script notes them when a page is opened by name alone;
    /// an expected NewOpenUI string has to end with them to match.
    /// </summary>
    private const string Pages = "nil nil nil nil nil nil nil nil";

    private sealed class Plant : IDisposable
    {
        public Plant()
        {
            Rig = new CityRig(scene: false);
            Logic = new JunkLogic(Rig.Thread);
            Logic.SetNet(Rig.Net);
            Rig.Thread.m_iJunkLogic = Logic;
            Rig.Thread.m_iCurrentLogic = Logic;
            const string package = "scenes/junk_plant";
            AssetBundle.LoadFromMemory(Rig.Host, File.ReadAllBytes(ShippedContent.Packages + package + ".ab"), package);
            Rig.Host.Scenes.LoadScene(JunkLogic.SceneName);
            // Two frames run on the loaded scene before OnLevelLoaded is called by hand. The 4010
            // message then gives the level, the energy and the maximum that later sums start from.
            Rig.Engine.Frames(2);
            Logic.OnLevelLoaded(3);
            Logic.HandleMessage(GameRig.Received(4010, 0, f => f.Int(3).Int(60).Int(100)));
            // Drops what the set-up itself noted, so a test can compare the whole list of calls.
            Rig.ClearCalls();
        }

        public CityRig Rig { get; }

        public JunkLogic Logic { get; }

        public Animation EngineAnimation => GameObject.Find(JunAniMgr.EngineName)!.GetComponent<Animation>()!;

        /// <summary>
        /// Filtered by message ID and read afresh on each use, so other messages do not count and a
        /// later read sees later requests.
        /// </summary>
        public CNetMessage[] Sent4009 => Rig.Net.Sent.Select(s => s.Msg).Where(m => m.MessageID == 4009).ToArray();

        /// <summary>
        /// Writes the selection straight into the logic instead of going through the selection
        /// page. The number is the sum of the counts, so (801, 2) and (803, 1) give 3, while the
        /// cost is taken as passed and not worked out from the junk.
        /// </summary>
        public void Select(int cost, params (int Id, int Count)[] junk)
        {
            foreach (var (id, count) in junk)
            {
                Logic.JunkSelected[id] = count;
            }
            Logic.SelectedJunkNum = junk.Sum(j => j.Count);
            Logic.SelectedJunkCost = cost;
        }

        /// <summary>
        /// Plays 30 frames to the second, one at a time. Rounding keeps a product such as 0.2 * 30
        /// from losing a frame to the cast: it gives 6.
        /// </summary>
        public void Step(double seconds)
        {
            for (var i = 0; i < (int)Math.Round(seconds * 30); i++)
            {
                Rig.Engine.Frames(1);
            }
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// "08" and "08_select" open the same page while "081" opens none, so a name that merely begins
    /// with the same digits must not match.
    /// </summary>
    [Theory]
    [InlineData("01_engine_01", new string[0])]
    [InlineData("08_select", new[] { "HideMainPage", "NewOpenUI UIJunkSelect " + Pages })]
    [InlineData("08", new[] { "HideMainPage", "NewOpenUI UIJunkSelect " + Pages })]
    [InlineData("081", new string[0])]
    [InlineData("02_energy", new[] { "HideMainPage", "NewOpenUI UIEnergyManager " + Pages })]
    [InlineData("point_2", new string[0])]
    public void A_tap_goes_by_the_name_of_what_it_hits(string name, string[] calls)
    {
        using var plant = new Plant();

        plant.Logic.OnClickObject(name);

        Assert.Equal(calls, plant.Rig.Calls);
        // With nothing selected the engine only idles.
        Assert.Equal(name == "01_engine_01", plant.EngineAnimation.IsPlaying(JunAniMgr.IdleClip));
        // 8 s is past the moment a started disposal would send its request, so an empty list
        // proves that none was started.
        plant.Step(8);
        Assert.Empty(plant.Sent4009);
    }

    [Fact]
    public void The_plant_is_seen_through_the_battles_camera_rig_which_reports_to_no_listener()
    {
        using var plant = new Plant();
        var rig = GameObject.Find("CameraRoot")!.GetComponent<ZK.MobileRTSCam>()!;
        var camera = Camera.main!;

        Assert.Same(rig.trCamera, camera.transform);
        Assert.Null(rig.Listner);
        // The logic's taps go through the rig's camera: its centre ray meets the engine.
        var engine = GameObject.Find(JunAniMgr.EngineName)!.transform.position + new System.Numerics.Vector3(0, 1.2f, 0);
        // The engine's point is projected to the screen and cast back as a ray; the hit is the
        // engine only if nothing stands before it.
        var at = camera.WorldToScreenPoint(engine);
        Assert.True(Physics.Raycast(camera.ScreenPointToRay(at), out var hit));
        Assert.Equal(JunAniMgr.EngineName, hit.gameObject.name);
    }

    [Fact]
    public void A_disposal_runs_once_from_the_engine_tap_to_its_result()
    {
        using var plant = new Plant();
        Assert.Equal((3, 60, 100), (plant.Logic.PlayerDisposalLevel, plant.Logic.PlayerEnergy, plant.Logic.PlayerMaxEnergy));
        plant.Select(45, (801, 2), (803, 1));

        plant.Logic.OnClickObject(JunAniMgr.EngineName);
        Assert.Equal(["HideMainPage"], plant.Rig.Calls);
        Assert.True(plant.EngineAnimation.IsPlaying(JunAniMgr.WorkClip));
        plant.Step(3);
        // A second tap while the disposal is under way does nothing, so the request goes once.
        plant.Logic.OnClickObject(JunAniMgr.EngineName);
        // 3 s and 3.9 s make 6.9 s since the first tap, still without a request; 0.2 s more
        // crosses the 7 s mark. A restart by the second tap would put the request off beyond it.
        plant.Step(3.9);
        Assert.Empty(plant.Sent4009);
        plant.Step(0.2);

        var request = Assert.Single(plant.Sent4009);
        Assert.Equal(1, request.SessionID);
        // The number of kinds, then an ID and a count for each: two kinds, 801 twice and 803 once.
        int[] body = [2, 801, 2, 803, 1];
        var bytes = request.Bytes;
        // Reads the last 20 bytes as five big-endian integers, counted back from the end so that
        // whatever stands before the body does not matter.
        Assert.Equal(body, Enumerable.Range(0, body.Length).Select(i => BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(bytes.Length - 4 * (body.Length - i)))));

        // A result with nothing in it still shows the result page and pays the energy.
        plant.Rig.ClearCalls();
        plant.Logic.HandleMessage(GameRig.Received(4009, 0, f => f.Int(0)));
        Assert.Equal(["NewOpenUI UIJunkCompleted " + Pages, "SetCurrentEnergyProgress"], plant.Rig.Calls);
        Assert.Empty(plant.Logic.ResourcesCompleted);
        // The selection's cost is paid when the result comes: 60 - 45 leaves 15. The selection is
        // emptied in the same step.
        Assert.Equal((15, 0, 0, false), (plant.Logic.PlayerEnergy, plant.Logic.SelectedJunkNum, plant.Logic.SelectedJunkCost, plant.Logic.ContainsJunkID(801)));
        Assert.False(plant.Logic.IsDisposing);

        // 3 s on the plant stops and idles, and the junk at the points is cleared soon after.
        plant.Step(3.1);
        Assert.True(plant.EngineAnimation.IsPlaying(JunAniMgr.IdleClip));
        plant.Step(1);
        // Range takes a start and a count, so this covers point_2 to point_5.
        Assert.All(Enumerable.Range(2, 4), n => Assert.Empty(GameObject.Find("point_" + n)!.transform.Children));
    }

    [Fact]
    public void A_result_reads_its_yields_and_the_energy_never_falls_below_nothing()
    {
        using var plant = new Plant();
        plant.Select(75, (803, 3));
        plant.Logic.OnClickObject(JunAniMgr.EngineName);
        plant.Step(7.1);

        // Two yields follow the leading count, each an ID and an amount: 450 of 3 and 90 of 4.
        plant.Logic.HandleMessage(GameRig.Received(4009, 0, f => f.Int(2).Int(3).Int(450).Int(4).Int(90)));

        Assert.Equal([(3, 450), (4, 90)], plant.Logic.ResourcesCompleted.Select(r => (r.ID, r.Num)));
        // 60 - 75 would be -15; the energy stops at 0.
        Assert.Equal(0, plant.Logic.PlayerEnergy);
    }

    [Fact]
    public void A_refused_disposal_stops_the_plant_and_brings_the_main_page_back()
    {
        using var plant = new Plant();
        plant.Select(10, (801, 1));
        plant.Logic.OnClickObject(JunAniMgr.EngineName);
        plant.Step(7.1);
        plant.Rig.ClearCalls();

        plant.Logic.HandleMessage(GameRig.Received(4009, 1));

        Assert.Equal(["NewOpenUI UIJunkMainPage " + Pages], plant.Rig.Calls);
        Assert.False(plant.EngineAnimation.isPlaying);
        // A refusal costs nothing and keeps the selection, which is why the next tap can start a
        // disposal without selecting again.
        Assert.Equal((60, 1), (plant.Logic.PlayerEnergy, plant.Logic.SelectedJunkNum));
        // The plant takes a new disposal.
        plant.Logic.OnClickObject(JunAniMgr.EngineName);
        Assert.True(plant.Logic.IsDisposing);
    }

    [Fact]
    public void Leaving_the_plant_drops_a_request_not_yet_sent()
    {
        using var plant = new Plant();
        plant.Select(10, (801, 1));
        plant.Logic.OnClickObject(JunAniMgr.EngineName);

        plant.Logic.Release();
        // Runs past the 7 s mark, so a request that outlived the release would show up here.
        plant.Step(8);

        Assert.Empty(plant.Sent4009);
        Assert.False(plant.Logic.IsDisposing);
    }
}
