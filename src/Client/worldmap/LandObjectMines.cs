/*
 * Reads a resource point from a server message, copies it between records and shows a balloon when
 * troops are stationed on it. The troop fields are filled only when the troopsToStay flag is 1,
 * and Set passes the result on to the balloon. A tap opens the script map menu and plays a sound
 * chosen by protoID.
 */
using Vorn.Game;
using Vorn.Net;

/// <summary>A resource point (food, water or wood) on the world map.</summary>
public class LandObjectMines : LandObject
{
    public long troopsID;

    /// <summary>A <see cref="MineProtoID"/> value.</summary>
    public int protoID;

    /// <summary>The record carries no count: stationed troops count as one.</summary>
    public override bool ReadFromServer(CNetMessage msg)
    {
        mapId = msg.ReadInt();
        id = msg.ReadLong();
        protoID = msg.ReadInt();
        level = msg.ReadInt();
        name = msg.ReadString();
        art = msg.ReadString();
        troopsToStay = msg.ReadByte();
        // Without stationed troops the record ends at the flag, so the relation and troop id must
        // not be read.
        if (troopsToStay == 1)
        {
            troopsToStayRoleRelation = msg.ReadByte();
            troopsID = msg.ReadLong();
            // A fixed 1 gives the balloon a number to show, since the wire brings only the troops'
            // id.
            troopsToStayNum = 1;
        }
        return !msg.ReadFailed;
    }

    public override void Init(LandObject other)
    {
        if (!SameKind(other))
        {
            return;
        }
        var o = (LandObjectMines)other;
        mapId = o.mapId;
        id = o.id;
        protoID = o.protoID;
        name = o.name;
        level = o.level;
        art = o.art;
        troopsToStay = o.troopsToStay;
        troopsID = o.troopsID;
        troopsToStayRoleRelation = o.troopsToStayRoleRelation;
        troopsToStayNum = o.troopsToStayNum;
    }

    public override void Refresh(LandObject other) => RefreshSameKind(other);

    public override void Set() => SetTroopsToStayMark();

    public void SetTroopsToStayMark() => ShowOrHideTroopsBalloon();

    public override void OnClick()
    {
        base.OnClick();
        // The relation sent here is that of the stationed troops, where a city sends its own
        // roleRelation.
        var param = new ParamObject
        {
            type = (int)MAPMENU_TYPE.MINE_SMALL,
            int_param_1 = mapId,
            int_param_2 = troopsToStayRoleRelation,
            int_param_3 = MarkedType,
            int_param_4 = level,
            int_param_5 = troopsToStay,
            int_param_6 = protoID,
            string_param_1 = name,
            long_param_1 = id,
            long_param_2 = troopsID,
        };
        ShowMapMenu(param);
        // A protoID outside the three kinds gives null, and the tap then stays silent though the
        // menu has been requested.
        var sound = (MineProtoID)protoID switch
        {
            MineProtoID.Food => SoundUtil.WORLD_OBJECT_MINE_FOOD,
            MineProtoID.Water => SoundUtil.WORLD_OBJECT_MINE_WATER,
            MineProtoID.Wood => SoundUtil.WORLD_OBJECT_MINE_WOOD,
            _ => null,
        };
        if (sound != null)
        {
            SoundUtil.PlaySoundAsync(sound, 1);
        }
    }
}
