/*
 * Routes incoming network messages by numeric id to the map logic, the mini map or the city-move
 * handlers, all reached through one WorldMapLogic. Some ids pass the message on unread, some only
 * trigger a new request or a page refresh, and a few have their fields read here first. Those few
 * read the whole body, check it once with Whole, and only then call the map logic.
 */
using Vorn.Net;

namespace Vorn.Game;

/// <summary>
/// The world map logic's message switch: each world map id goes to its handler and is taken; any other id goes
/// on to the core message handler untouched. The march rows and the area reply are dropped while the mini map
/// shows; a body shorter than a reader here expects is logged and changes nothing.
/// </summary>
public class WorldMessage
{
    public WorldMapLogic logic;

    public WorldMessage(WorldMapLogic logic)
    {
        this.logic = logic;
    }

    /// <summary>
    /// Looked up on each use, so a replaced mapLogic takes effect from the next message.
    /// </summary>
    private MapLogic Map => logic.mapLogic;

    /// <summary>True for a world map message.</summary>
    public bool HandleMessage(CNetMessage msg)
    {
        // True means the id is known, not that anything changed: 8003 during the mini map, or a
        // 4006 with a short body, still returns true.
        switch (msg.MessageID)
        {
            case 2002: Map.BattleStart(msg); break;
            case 2003: Map.BattleResult(msg); break;
            case 3001: Map.HandleMessage(msg); break;
            case 3003: Map.HandleRefresh(msg); break;
            case 3004: logic.HandleBuildingMarkReturn(msg); break;
            case 3005: Map.HandleRemove(msg); break;
            case 3007: logic.miniMapLogic.Handle(msg); break;
            case 3013: Map.RequestMapArea(0); break;
            case 4004: logic.HandleRandomMoveCity(msg); break;
            case 4006: CityDestroy(msg); break;
            case 4018: logic.HandleMoveCityAdvancedInfo(msg); break;
            case 4019: logic.HandleMoveCityAdvanced(msg); break;
            case 4020: logic.HandleMoveCityTerritoryInfo(msg); break;
            case 4021: logic.HandleMoveCityTerritory(msg); break;
            case 8003: UnlessMiniMap(Map.HandlePushNewPawnLine, msg); break;
            case 8004: UnlessMiniMap(Map.HandlePushDelPawnLine, msg); break;
            case 8005: UnlessMiniMap(Map.HandlePushRefreshPawnLine, msg); break;
            case 8009: UnlessMiniMap(Map.HandlePawnLine, msg); break;
            case 8010: UnlessMiniMap(Map.HandleMarchSpeed, msg); break;
            case 8016:
            case 8019: UIManager.Inst.RefreshUI(UINewNames.UIAllianceUnits); break;
            case 12036: AllianceBuild(msg); break;
            case 12037: Map.RequestPawnLine(20); break;
            // Taken without action, so the caller does not see it as unhandled.
            case 12039: break;
            case 12045: AllianceBuilding(msg, Map.AllianceBuildingCompleted); break;
            case 12046: AllianceBuilding(msg, Map.AllianceBuildingBroken); break;
            default: return false;
        }
        return true;
    }

    public void RequestMarchLine() => Map.RequestPawnLine(20);

    /// <summary>
    /// The mini map is checked on arrival and a dropped message is not queued. The handler argument
    /// is bound before that check, so mapLogic must be set even when the message is dropped.
    /// </summary>
    private void UnlessMiniMap(Action<CNetMessage> handler, CNetMessage msg)
    {
        if (!logic.IsShowMiniMap())
        {
            handler(msg);
        }
    }

    /// <summary>
    /// Call after the last read, because this one check covers all the fields before it.
    /// </summary>
    private static bool Whole(CNetMessage msg)
    {
        if (!msg.ReadFailed)
        {
            return true;
        }
        VGLog.Error("world map message " + msg.MessageID + " is shorter than its fields; ignored");
        return false;
    }

    private void CityDestroy(CNetMessage msg)
    {
        var cityId = msg.ReadLong();
        var mapId = msg.ReadInt();
        if (Whole(msg))
        {
            Map.DestoryCity(cityId, mapId);
        }
    }

    private void AllianceBuild(CNetMessage msg)
    {
        // Reads consume the body in sequence, so their order must match the message layout.
        var art = msg.ReadString();
        var buildRadius = msg.ReadInt();
        var maronRadius = msg.ReadInt();
        var standardScore = msg.ReadInt();
        var independent = msg.ReadByte();
        if (Whole(msg))
        {
            Map.BuildStructure(art, buildRadius, maronRadius, standardScore, independent);
        }
    }

    /// <summary>
    /// Serves 12045 and 12046, which share one layout and differ only in the handler passed.
    /// </summary>
    private static void AllianceBuilding(CNetMessage msg, Action<int, int> handler)
    {
        var buildID = msg.ReadInt();
        var mapID = msg.ReadInt();
        if (Whole(msg))
        {
            handler(buildID, mapID);
        }
    }
}
