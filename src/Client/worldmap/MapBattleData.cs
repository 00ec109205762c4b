using Vorn.Net;

/// <summary>A battle on a world map cell as the server pushes it: the cell, the kind of battle and, for an interception, its march line.</summary>
public class MapBattleData
{
    public enum BATTLE_TYPE : byte
    {
        PLACE_BATTLE = 0,
        VOLLEY_BATTLE = 1,
        FB_BATTLE = 2,
    }

    public enum BATTLE_RESULT : byte
    {
        ATT_SUCCEED = 0,
        DEF_SUCCEED = 1,
    }

    public int mapId;
    public BATTLE_TYPE type;

    /// <summary>The interception's march line; only an interception carries it.</summary>
    public long pawnLineId;

    public virtual void ReadFromServer(CNetMessage msg)
    {
    }

    /// <summary>The type byte and, for an interception, the line id after it.</summary>
    protected void ReadType(CNetMessage msg)
    {
        type = (BATTLE_TYPE)msg.ReadByte();
        if (type == BATTLE_TYPE.VOLLEY_BATTLE)
        {
            pawnLineId = msg.ReadLong();
        }
    }
}
