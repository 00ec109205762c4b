/*
 * Reads a city record from a server message, copies it between records and turns its flags into
 * marks on the map cell. ReadFromServer fills a record in wire order, and Init copies the fields
 * from another city record. MapLand calls Set after it creates or refreshes its record, and Set
 * runs each mark method in turn. Those methods work on the slots of mapland and do nothing while
 * there is no cell. OnClick packs the same fields into a ParamObject for the script map menu.
 */
using Vorn.Game;
using Vorn.Net;

/// <summary>A player's city on the world map.</summary>
public class LandObjectCity : LandObject
{
    public const string SiegeSmallArt = "ArtResources/Effects/Prefab/siege_small(1-3)";
    public const string SiegeBigArt = "ArtResources/Effects/Prefab/siege_big(4-6)";

    public enum CITY_STATE : byte
    {
        NORMAL = 0,
        BUILD = 1,
        DESTROY = 2,
    }

    public long playerId;
    public byte roleRelation;
    public byte state;
    /// <summary>
    /// This byte and the three after it are flags: exactly 1 shows the matching mark, and another
    /// value hides it.
    /// </summary>
    public byte destoryCity;
    public byte avoidWarByte;
    public byte plunderByte;
    public byte spyByte;
    public byte haveAlliance;
    public string allianceTag = string.Empty;
    public int a;
    public int b;

    public override bool ReadFromServer(CNetMessage msg)
    {
        // Runs before troopsToStayNum can be overwritten below; LandTroopsGo.Refresh compares that
        // count with troopsToStayNumLast to decide whether the balloon pops.
        KeepLastTroops();
        mapId = msg.ReadInt();
        id = msg.ReadLong();
        playerId = msg.ReadLong();
        name = msg.ReadString();
        level = msg.ReadInt();
        art = msg.ReadString();
        roleRelation = msg.ReadByte();
        state = msg.ReadByte();
        destoryCity = msg.ReadByte();
        avoidWarByte = msg.ReadByte();
        plunderByte = msg.ReadByte();
        spyByte = msg.ReadByte();
        haveAlliance = msg.ReadByte();
        // The tag is on the wire only when the flag is 1, so reading it otherwise would shift the
        // fields after it. The name then carries the tag: "ABC" and "Rome" give "[ABC] Rome".
        if (haveAlliance == 1)
        {
            allianceTag = msg.ReadString();
            name = "[" + allianceTag + "] " + name;
        }
        troopsToStay = msg.ReadByte();
        if (troopsToStay == 1)
        {
            troopsToStayRoleRelation = msg.ReadByte();
            troopsToStayNum = msg.ReadInt();
        }
        return !msg.ReadFailed;
    }

    public override void Init(LandObject other)
    {
        if (!SameKind(other))
        {
            return;
        }
        var o = (LandObjectCity)other;
        mapId = o.mapId;
        id = o.id;
        playerId = o.playerId;
        name = o.name;
        level = o.level;
        art = o.art;
        roleRelation = o.roleRelation;
        state = o.state;
        destoryCity = o.destoryCity;
        avoidWarByte = o.avoidWarByte;
        plunderByte = o.plunderByte;
        spyByte = o.spyByte;
        haveAlliance = o.haveAlliance;
        allianceTag = o.allianceTag;
        troopsToStay = o.troopsToStay;
        troopsToStayRoleRelation = o.troopsToStayRoleRelation;
        troopsToStayNum = o.troopsToStayNum;
        // The previous count travels with the current one, so the copy still shows whether the
        // number changed.
        troopsToStayNumLast = o.troopsToStayNumLast;
    }

    public override void Refresh(LandObject other) => RefreshSameKind(other);

    public override void Set()
    {
        SetDestoryMark();
        SetTroopsToStayMark();
        SetSeigeFleetMark();
        SetAvoidWarEffect();
        SetPlunderEffect();
        SetSpyByPlayerEffect();
    }

    public void SetDestoryMark()
    {
        if (mapland is { } land)
        {
            land.ShowOrHide(ref land.landDestoryCityState, destoryCity == 1, () => new LandDestoryCityStateGo());
        }
    }

    /// <summary>
    /// Unlike the other marks, a balloon already on show is refreshed, so that a new count or
    /// relation reaches it.
    /// </summary>
    public void SetTroopsToStayMark() => mapland?.ShowOrRefreshTroops(troopsToStay == 1);

    public void SetSeigeFleetMark()
    {
        if (mapland is { } land)
        {
            // Level 3 still takes the small fleet and level 4 the big one. The art is handed over
            // in the prepare step, which ShowOrHide runs before CreateGameObject and only for a
            // newly made mark.
            var art = level < 4 ? SiegeSmallArt : SiegeBigArt;
            land.ShowOrHide(ref land.markTroopsFleetGo, state == (byte)CITY_STATE.DESTROY, () => new LandTroopsFleetGo(), go => go.SetArt(art));
        }
    }

    public void SetAvoidWarEffect()
    {
        if (mapland is { } land)
        {
            land.ShowOrHide(ref land.landAvoidWarCityState, avoidWarByte == 1, () => new LandAvoidWarCityStateGo());
        }
    }

    public void SetPlunderEffect()
    {
        if (mapland is { } land)
        {
            land.ShowOrHide(ref land.landPlunderCityStateGo, plunderByte == 1, () => new LandPlunderCityStateGo());
        }
    }

    public void SetSpyByPlayerEffect()
    {
        if (mapland is { } land)
        {
            land.ShowOrHide(ref land.landSpyByPlayerCityStateGo, spyByte == 1, () => new LandSpyByPlayerCityStateGo());
        }
    }

    public override void OnClick()
    {
        base.OnClick();
        // The name may already hold the alliance prefix; the bare tag goes separately in
        // string_param_2.
        var param = new ParamObject
        {
            type = (int)MAPMENU_TYPE.CITY,
            int_param_1 = mapId,
            int_param_2 = roleRelation,
            int_param_3 = MarkedType,
            int_param_4 = level,
            int_param_5 = haveAlliance,
            int_param_6 = destoryCity,
            string_param_1 = name,
            string_param_2 = allianceTag,
            long_param_1 = id,
            long_param_2 = playerId,
        };
        Scripts?.MapMenuCreateUI(param);
        SoundUtil.PlaySoundAsync(SoundUtil.WORLD_OBJECT_CITY, 1);
        CheckCameraOnCell();
    }
}
