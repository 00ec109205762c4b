using Vorn.Game;
using Vorn.Net;

/// <summary>The battle and event marks: each push names a cell, and only a cached cell shows it (a destroyed city makes its cell).</summary>
public partial class MapLogic
{
    /// <summary>2002: read whole, then the fight mark on a cached cell.</summary>
    public void BattleStart(CNetMessage msg)
    {
        var record = new MapBattleStartData();
        record.ReadFromServer(msg);
        if (Whole(msg))
        {
            BattleStart(record);
        }
    }

    public void BattleStart(MapBattleStartData record) => GetMapLand(record.mapId)?.BattleStart(record);

    /// <summary>2003: read whole, then the result mark on a cached cell.</summary>
    public void BattleResult(CNetMessage msg)
    {
        var record = new MapBattleResultData();
        record.ReadFromServer(msg);
        if (Whole(msg))
        {
            BattleResult(record);
        }
    }

    public void BattleResult(MapBattleResultData record) => GetMapLand(record.mapId)?.BattleResult(record);

    /// <summary>4006: the explosion shows on the cell even when it is not cached (a placeholder cell is made).</summary>
    public void DestoryCity(long cityId, int mapId) => GetMapLandNullCreateVirtual(mapId)?.DestoryCity();

    public void AllianceBuildingCompleted(int buildID, int mapID) => GetMapLand(mapID)?.SetCompletedGo(buildID);

    public void AllianceBuildingBroken(int buildID, int mapID) => GetMapLand(mapID)?.SetAllianceBrokenGo();

    private static bool Whole(CNetMessage msg)
    {
        if (!msg.ReadFailed)
        {
            return true;
        }
        VGLog.Error("world map message " + msg.MessageID + " is shorter than its fields; ignored");
        return false;
    }
}
