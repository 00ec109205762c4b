using Vorn.Net;

/// <summary>A battle on a cell has ended (2003); the result comes before the type on the wire.</summary>
public class MapBattleResultData : MapBattleData
{
    public BATTLE_RESULT result;

    public override void ReadFromServer(CNetMessage msg)
    {
        mapId = msg.ReadInt();
        result = (BATTLE_RESULT)msg.ReadByte();
        ReadType(msg);
        VGLog.Debug("战斗结果 ： mapId = " + mapId + "  result = " + (byte)result + "   type = " + (byte)type + "    pawnLineId = " + pawnLineId);
    }
}
