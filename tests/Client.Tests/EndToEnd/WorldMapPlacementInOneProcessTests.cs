/*
 * Runs two placement flows on the world map against the in-process peer: a building dragged and
 * confirmed, and the own city moved through its preview. Both tests start with OpenMap, which
 * configures the client for this peer, builds the first scene and waits until the cells around the
 * city are cached. They then drive the map logic directly with downward rays and raw messages, and
 * read the outcome from the client's state and the peer's received frames. Each reply needs engine
 * frames to take effect, so almost every step ends in a wait.
 */
using System.Numerics;
using Stavix;
using Vorn.Client.Tests.Core;
using Vorn.Client.Tests.WorldMap;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game;
using Vorn.Game.Data;
using Vorn.Game.UI;
using Vorn.Net;
using Vorn.TestPeer;
using BT = VersionInfo.BUILD_TYPE;

namespace Vorn.Client.Tests.EndToEnd;

/// <summary>
/// The peer's world and the client in one process, headless, with the shipped scripts, on the world map: an
/// alliance building placed through the confirmation box, and the own city moved through its preview.
/// </summary>
public sealed class WorldMapPlacementInOneProcessTests : IDisposable
{
    private readonly InProcessPeer _peer = new();

    public void Dispose() => _peer.Dispose();

    private ClientTestEngine Engine => _peer.Engine;

    private GameThread Thread => Vorn.Game.Main.Inst!.m_aGameApp!.m_aGameMain!.m_iGameThread!;

    private PeerFrame[] Received(int id) => _peer.Game.Received.Where(f => f.MessageId == id).ToArray();

    /// <summary>
    /// Applies the peer's address and port before FirstScene.Build starts the client, so that it
    /// connects to this peer. The three waits must stay in this order: the city logic has to exist
    /// before SwitchMap, and the callers read hex positions and land that are there only once the
    /// own cell is cached and the loading display is gone.
    /// </summary>
    private WorldMapLogic OpenMap()
    {
        new BuildSettings { BuildType = nameof(BT.DEVELOP_SPECITFY_SERVER), DeveloperHost = _peer.Web.BaseUrl, SpecifyPort = _peer.Game.Port }.Apply();
        AppConst.ResetForTests();
        Engine.Host.ScreenWidth = 1280;
        Engine.Host.ScreenHeight = 720;
        Engine.Host.UIRoot.SetScreenSize(1280, 720);
        MapView.Register(Engine.Host);
        FirstScene.Build(Engine.Host);
        EndToEndRun.Until(Engine, () => EndToEndRun.InCity(Engine), "the city logic");
        Thread.SwitchMap();
        EndToEndRun.Until(Engine, () => Received(504).Any(f => f.Body.SequenceEqual(new byte[] { 1 })), "the world map scene reported");
        var map = Thread.iWorldMapLogic!;
        EndToEndRun.Until(Engine, () => map.mapLogic.CacheHaveLand(499013) && !map.GetLoadingComVisible(), "the cells around the own city");
        return map;
    }

    /// <summary>
    /// Stands in for a pointer over a cell: the ray starts 30 units above the hex and points
    /// straight down, so neither camera nor screen position matters.
    /// </summary>
    private static Ray Down(WorldMapLogic map, int mapId) => new(map.mapLogic.GetHexPosition(mapId) + new Vector3(0, 30, 0), -Vector3.UnitY);

    // A cell near the own city whose footprint the peer counts as free.
    private int FreeCell(int radius, Func<int, bool>? also = null) =>
        Enumerable.Range(0, 400).Select(i => 499013 + (i / 20 - 10) * 999 + i % 20 - 10)
            .First(id => _peer.World.Placement!.Free(id, radius) && (also?.Invoke(id) ?? true));

    [Fact]
    public void A_building_confirmed_through_the_box_stands_on_the_map_in_the_next_area_reply()
    {
        var map = OpenMap();
        map.mapLogic.SetBuildStructure(1011);
        map.RequestMapInfo();
        EndToEndRun.Until(Engine, () => map.mapLogic.IsStructureShow() && map.mapLogic.buildStructure!.isLoadDone, "the building's model");
        Assert.Equal("build_structure_go", map.mapLogic.buildStructure!.gameObject!.name);

        // The own city's cell is taken: red; the warned cell is free: green.
        Assert.All(map.mapLogic.gridTempList, t => Assert.Equal(1f, t.color.X));
        // Ids split as row * 999 + column, so 493030 is row 493, column 523, against row 499,
        // column 512 for the own city.
        const int warned = 493030;
        Assert.True(_peer.World.Placement!.Free(warned, 0));
        map.mapLogic.StructureOnDragEnd(Down(map, warned));
        Assert.Equal(warned, map.mapLogic.GetBuildCenterMapId());

        // The sample's first mark, unconfirmed; the peer asks for the confirmation.
        var mark = new CNetMessage { MessageID = 3004, SessionID = 0 };
        // The body is the cell id and then one byte: 0 here, and 1 in the message that follows the
        // box's OK.
        mark.AddInt(map.mapLogic.GetBuildCenterMapId());
        mark.AddByte(0);
        Thread.SendMessage(mark);
        EndToEndRun.Until(Engine, () => !map.mapLogic.IsStructureShow(), "the confirmation");
        // The structure is hidden by now, but the build id is kept until the placement has gone
        // through; it is 0 only at the end.
        Assert.Equal(1011, map.mapLogic.GetBuildId());
        UIMessageBox.OnOkCall();
        EndToEndRun.Until(Engine, () => map.mapLogic.GetMapLand(warned)?.landObject is LandObjectAlliance, "the building in an area reply");
        var forced = Received(3004).Last().Read();
        Assert.Equal((warned, (byte)1), (forced.Int(), forced.Byte()));
        Assert.Equal(0, map.mapLogic.GetBuildId());
    }

    [Fact]
    public void A_move_through_the_preview_lands_with_its_effect_and_a_refused_one_changes_nothing()
    {
        var map = OpenMap();
        Thread.SendMessage(new CNetMessage { MessageID = 4018, SessionID = 0 });
        EndToEndRun.Until(Engine, () => map.mapLogic.IsPreviewShow() && map.mapLogic.previewGo!.isLoadDone, "the preview");
        Assert.Equal((1, 3, 500.0), (map.mapLogic.pvObject.int_param_1, map.mapLogic.pvObject.int_param_2, map.mapLogic.pvObject.int_param_3));

        // A cell next to the blocked ones: the peer refuses, nothing moves.
        map.mapLogic.PreviewOnDragEnd(Down(map, 499018));
        // The flag is 1 over a cell that cannot be taken and 2 over a free one, as the second drag
        // below shows.
        Assert.Equal(1, map.mapLogic.pvObject.int_param_9);
        Send(4019, 499018);
        // The conditions short-circuit, so EngineRanAfterReply counts only checks made after the
        // request reached the peer.
        EndToEndRun.Until(Engine, () => Received(4019).Length == 1 && Thread.m_iCurrentLogic == map && EngineRanAfterReply(), "the refusal");
        Assert.False(map.moveCityByte);
        Assert.True(map.mapLogic.IsPreviewShow());
        Assert.Equal(499013, CityInfo.Instance.CityHexIndex);

        var target = FreeCell(1, id => id != 499013 && map.mapLogic.GetMapLand(id) is { landBase.isVirtual: false });
        map.mapLogic.PreviewOnDragEnd(Down(map, target));
        Assert.Equal(2, map.mapLogic.pvObject.int_param_9);
        // Sends the cell the preview itself holds instead of target, so the wait below also proves
        // that the drag chose the right cell.
        Send(4019, map.mapLogic.pvObject.int_param_10);
        EndToEndRun.Until(Engine, () => CityInfo.Instance.CityHexIndex == target, "the city on its new cell");
        Assert.False(map.mapLogic.IsPreviewShow());
        Assert.False(map.moveCityByte);
        Assert.NotNull(map.mapLogic.GetMapLand(target)!.landMoveCityGo);
    }

    /// <summary>
    /// Counts the calls of EngineRanAfterReply, which first returns true on the eleventh. It is not
    /// reset, so a second wait in the same test would pass at once.
    /// </summary>
    private int _framesAfter;

    // A few frames after the reply came in, so the client has handled it.
    private bool EngineRanAfterReply() => ++_framesAfter > 10;

    private void Send(int id, int cell)
    {
        var msg = new CNetMessage { MessageID = id, SessionID = 0 };
        msg.AddInt(cell);
        Thread.SendMessage(msg);
    }
}
