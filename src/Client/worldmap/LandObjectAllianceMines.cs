/*
 * Carries an alliance resource point from its wire message to the troop balloon on its cell and
 * the menu a tap opens. The message grows with the situation: gathering adds the relation, and
 * stationed troops add their details. Refresh only copies the record and keeps the troop history,
 * so the balloon changes when Set is called afterwards.
 */
using Vorn.Game;
using Vorn.Net;

/// <summary>An alliance resource point on the world map, gathered for the territory score.</summary>
public class LandObjectAllianceMines : LandObject
{
    public int nPoint;
    public byte isGather;

    /// <summary>An <see cref="AllianceRelation"/> value; 255 while nobody gathers.</summary>
    public byte relation;
    public int num = -1;
    public int last_num = -1;
    public long troopsId;

    /// <summary>In state 2 the point cools down and the tap flash returns to the cooling grey.</summary>
    public byte state;

    public override bool ReadFromServer(CNetMessage msg)
    {
        KeepLastTroops();
        mapId = msg.ReadInt();
        id = msg.ReadLong();
        level = msg.ReadInt();
        name = msg.ReadString();
        art = msg.ReadString();
        state = msg.ReadByte();
        nPoint = msg.ReadInt();
        isGather = msg.ReadByte();
        // Nothing more is sent for a point that nobody gathers, so reading on would run into
        // whatever follows this record.
        if (isGather != 1)
        {
            // Set explicitly because the field's default, 0, would read as a real relation.
            relation = (byte)AllianceRelation.None;
            return !msg.ReadFailed;
        }
        relation = msg.ReadByte();
        troopsToStay = msg.ReadByte();
        if (troopsToStay != 1)
        {
            return !msg.ReadFailed;
        }
        troopsToStayRoleRelation = msg.ReadByte();
        // The troop id is on the wire only for relation 0, the player's own troops; for others the
        // count comes next.
        if (troopsToStayRoleRelation == 0)
        {
            troopsId = msg.ReadLong();
        }
        troopsToStayNum = msg.ReadInt();
        return !msg.ReadFailed;
    }

    public override void Init(LandObject other)
    {
        if (!SameKind(other))
        {
            return;
        }
        var o = (LandObjectAllianceMines)other;
        mapId = o.mapId;
        id = o.id;
        level = o.level;
        art = o.art;
        state = o.state;
        name = o.name;
        isGather = o.isGather;
        relation = o.relation;
        troopsToStay = o.troopsToStay;
        troopsToStayRoleRelation = o.troopsToStayRoleRelation;
        troopsToStayNum = o.troopsToStayNum;
        troopsToStayNumLast = o.troopsToStayNumLast;
        troopsId = o.troopsId;
        nPoint = o.nPoint;
    }

    /// <summary>
    /// A record of another kind is logged and leaves the fields as they were.
    /// </summary>
    public override void Refresh(LandObject other) => RefreshSameKind(other);

    public override void Set() => SetTroopsToStayMark();

    public void SetTroopsToStayMark() => ShowOrHideTroopsBalloon();

    public override void OnClick()
    {
        // Runs first to hide the name plate and flash the model; in state 2 the flash ends in the
        // cooling grey.
        base.OnClick();
        var param = new ParamObject
        {
            type = (int)MAPMENU_TYPE.MINE_BIG,
            int_param_1 = mapId,
            int_param_2 = relation,
            int_param_3 = MarkedType,
            int_param_4 = level,
            int_param_5 = isGather,
            int_param_6 = troopsToStay,
            int_param_7 = troopsToStayRoleRelation,
            string_param_1 = name,
            long_param_1 = id,
            long_param_2 = troopsId,
        };
        ShowMapMenu(param);
    }
}
