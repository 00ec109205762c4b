using Vorn.Net;

/// <summary>A battle has started on a cell (2002).</summary>
public class MapBattleStartData : MapBattleData
{
    public override void ReadFromServer(CNetMessage msg)
    {
        mapId = msg.ReadInt();
        ReadType(msg);
    }
}
