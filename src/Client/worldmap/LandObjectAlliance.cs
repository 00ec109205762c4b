/*
 * Carries an alliance building from its wire message to the marks on its cell and the menu a tap
 * opens. ReadFromServer fills a record, and Init or Refresh copies such a record into the object
 * bound to a cell. The marks are derived from the copied fields, so Set has to run after the copy,
 * as it does in Refresh. OnClick packs the same fields into the parameters of the menu.
 */
using System.Globalization;
using Vorn.Game;
using Vorn.Net;

/// <summary>An alliance building (the alliance city, flags and the others) on the world map.</summary>
public class LandObjectAlliance : LandObject
{
    public enum BUILD_STATE : byte
    {
        NORMAL = 0,
        BUILD = 1,
        DESTROY = 2,
    }

    public byte relation;
    public string allianceTag = string.Empty;
    public byte state;
    /// <summary>
    /// Worked out at each tap from the state: 1 in DESTROY, otherwise 0.
    /// </summary>
    public byte hitTarget;
    public int protoID;
    public string buildName = string.Empty;
    public string flagTextureArt = string.Empty;
    public byte countDownByte;
    public byte plunderByte;
    public int maxLevel;

    /// <summary>
    /// The reads must keep the wire order, since each starts where the one before it ended. On
    /// false the fields are already overwritten and may hold incomplete data.
    /// </summary>
    public override bool ReadFromServer(CNetMessage msg)
    {
        KeepLastTroops();
        mapId = msg.ReadInt();
        allianceTag = msg.ReadString();
        id = msg.ReadLong();
        protoID = msg.ReadInt();
        // The string is on the wire only for prototype 1011; reading it for another building would
        // consume the bytes of buildName.
        if (protoID == ALLIANCE_FLAG_1)
        {
            flagTextureArt = msg.ReadString();
        }
        buildName = msg.ReadString();
        art = msg.ReadString();
        level = msg.ReadInt();
        maxLevel = msg.ReadInt();
        relation = msg.ReadByte();
        state = msg.ReadByte();
        plunderByte = msg.ReadByte();
        troopsToStay = msg.ReadByte();
        // Relation and count follow only when this byte is 1; otherwise both keep their earlier
        // values, 0 and -1 in a new record.
        if (troopsToStay == 1)
        {
            troopsToStayRoleRelation = msg.ReadByte();
            troopsToStayNum = msg.ReadInt();
        }
        name = "[" + allianceTag + "] " + Language.Get("LV") + level.ToString(CultureInfo.InvariantCulture) + " " + buildName;
        return !msg.ReadFailed;
    }

    public override void Init(LandObject other)
    {
        if (!SameKind(other))
        {
            return;
        }
        var o = (LandObjectAlliance)other;
        mapId = o.mapId;
        allianceTag = o.allianceTag;
        id = o.id;
        protoID = o.protoID;
        buildName = o.buildName;
        name = o.name;
        art = o.art;
        level = o.level;
        maxLevel = o.maxLevel;
        relation = o.relation;
        state = o.state;
        plunderByte = o.plunderByte;
        troopsToStay = o.troopsToStay;
        troopsToStayRoleRelation = o.troopsToStayRoleRelation;
        troopsToStayNum = o.troopsToStayNum;
        troopsToStayNumLast = o.troopsToStayNumLast;
        flagTextureArt = o.flagTextureArt;
    }

    public override void Refresh(LandObject other)
    {
        // Init checks the kind too, but returning here also keeps a refused record from touching
        // the troop history and the marks.
        if (!SameKind(other))
        {
            return;
        }
        // With 5 troops before and 8 in the record, the count becomes 8 and the last count 5,
        // which lets the balloon notice the change.
        RefreshKeepingTroopHistory(other);
        Set();
    }

    public override void Set()
    {
        SetTroopsToStayMark();
        SetSeigeFleetMark();
        SetPlunderEffect();
    }

    public void SetTroopsToStayMark() => mapland?.ShowOrRefreshTroops(troopsToStay == 1);

    /// <summary>An alliance building under siege always shows the big effect (the fleet's own art).</summary>
    public void SetSeigeFleetMark()
    {
        if (mapland is { } land)
        {
            land.ShowOrHide(ref land.markTroopsFleetGo, state == (byte)BUILD_STATE.DESTROY, () => new LandTroopsFleetGo());
        }
    }

    public void SetPlunderEffect()
    {
        if (mapland is { } land)
        {
            land.ShowOrHide(ref land.landPlunderCityStateGo, plunderByte == 1, () => new LandPlunderCityStateGo());
        }
    }

    /// <summary>The alliance guide arrow on this building: made when first shown, else shown or hidden.</summary>
    public void SetAllianceGuideVisible(bool visible)
    {
        if (mapland is not { } land)
        {
            return;
        }
        if (visible && land.arrowGuideGo == null)
        {
            var arrow = new LandAllianceArrowGo();
            land.arrowGuideGo = arrow;
            // The cell must be bound first, because the base CreateGameObject returns without
            // loading while land or worldPool is null.
            arrow.Init(land);
            arrow.CreateGameObject(null);
            return;
        }
        land.arrowGuideGo?.SetVisible(visible);
    }

    public override void OnClick()
    {
        base.OnClick();
        hitTarget = (byte)(state == (byte)BUILD_STATE.DESTROY ? 1 : 0);
        var param = new ParamObject
        {
            type = (int)MAPMENU_TYPE.ALLIANCE_BUILDING,
            int_param_1 = mapId,
            int_param_2 = relation,
            int_param_3 = hitTarget,
            int_param_4 = MarkedType,
            int_param_5 = level,
            int_param_6 = state,
            int_param_7 = protoID,
            int_param_8 = maxLevel,
            string_param_1 = name,
            string_param_2 = allianceTag,
            string_param_3 = buildName,
            long_param_1 = id,
        };
        // The alliance city, prototype 1001, has a page of its own; other buildings share the map
        // menu and take the same parameters.
        if (protoID == ALLIANCE_CITY)
        {
            Scripts?.OpenUI(UINewNames.UIAllianceCityPage, param);
        }
        else
        {
            Scripts?.MapMenuCreateUI(param);
        }
        SoundUtil.PlaySoundAsync(SoundUtil.WORLD_OBJECT_ALLIANCEBUILDING, 1);
        CheckCameraOnCell();
    }
}
