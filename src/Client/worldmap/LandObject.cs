using System.Numerics;
using Vorn.Engine.UI;
using Vorn.Game;
using Vorn.Net;

/// <summary>
/// The record of the object standing on a world map cell; one class per kind, made by <see cref="Create(LandObjectType, MapLand)"/>
/// from the kind byte. A reply's records have no cell; a cell's own copy shows its marks (<see cref="Set"/>) and
/// answers taps (<see cref="OnClick"/>).
/// </summary>
public class LandObject
{
    /// <summary>The prototype id of the alliance city.</summary>
    public static readonly int ALLIANCE_CITY = 1001;

    /// <summary>The prototype id of the alliance flag, whose record carries its flag art.</summary>
    public static readonly int ALLIANCE_FLAG_1 = 1011;

    /// <summary>The grey a tapped model flashes to.</summary>
    public static readonly Vector4 FlashGrey = new(0.5f, 0.5f, 0.5f, 1f);

    public enum ROLE_RELATION_TYPE
    {
        NONE = -1,
        SELF = 0,
        ALLIANCE = 1,
        TRUCE = 2,
        FIRENDLY = 3,
        ENEMY = 4,
    }

    public MapLand? mapland;
    public int mapId;
    public LandObjectType landObjType;
    public long id;
    public string name = string.Empty;
    public int level;
    public int troopsToStayNum = -1;

    /// <summary>The count the troop balloon compares with to see whether it changed.</summary>
    public int troopsToStayNumLast = -1;
    public string art = string.Empty;
    public byte troopsToStay;
    public byte troopsToStayRoleRelation;
    public long troopsStayID;
    public UIColor NormalColor = new(236, 236, 236, 255);
    public UIColor CoolingColor = new(100, 100, 100, 255);

    /// <summary>The object of the kind's class bound to the cell; none for <see cref="LandObjectType.None"/> or an unknown kind.</summary>
    public static LandObject? Create(LandObjectType kind, MapLand? land)
    {
        LandObject? made = kind switch
        {
            LandObjectType.City => new LandObjectCity(),
            LandObjectType.Monster => new LandObjectMonster(),
            LandObjectType.Alliance => new LandObjectAlliance(),
            LandObjectType.Mines => new LandObjectMines(),
            LandObjectType.AllianceMine => new LandObjectAllianceMines(),
            LandObjectType.AllianceNpc => new LandObjectAllianceNpc(),
            LandObjectType.Miracle => new LandObjectMiracle(),
            LandObjectType.InvasionMonster => new LandObjectInvasionMonster(),
            _ => null,
        };
        if (made == null)
        {
            return null;
        }
        made.mapland = land;
        made.landObjType = kind;
        return made;
    }

    /// <summary>The factory for a kind byte off the wire: an unknown byte makes nothing and is logged.</summary>
    public static LandObject? Create(byte kindByte, MapLand? land)
    {
        var made = kindByte < (byte)LandObjectType.None ? Create((LandObjectType)kindByte, land) : null;
        if (made == null)
        {
            VGLog.Error("map object of unknown kind " + kindByte);
        }
        return made;
    }

    public static LandObject? Create(LandObject record, MapLand? land)
    {
        var made = Create(record.landObjType, land);
        made?.Init(record);
        return made;
    }

    /// <summary>Reads the kind's wire record; false when the message ended inside it.</summary>
    public virtual bool ReadFromServer(CNetMessage msg) => !msg.ReadFailed;

    /// <summary>Copies the kind's fields from a record of the same kind.</summary>
    public virtual void Init(LandObject other)
    {
    }

    /// <summary>Copies a later record of the same kind into the cell's object.</summary>
    public virtual void Refresh(LandObject other)
    {
    }

    /// <summary>Shows the marks whose condition holds on the cell and hides the others.</summary>
    public virtual void Set()
    {
    }

    /// <summary>The base tap: the plate hides and the model flashes grey.</summary>
    public virtual void OnClick()
    {
        if (mapland is not { } land)
        {
            return;
        }
        land.nameGo?.SetActive(false);
        if (land.landBaseGo?.gameObject is { } model)
        {
            FlashColorUtils.FlashObject(model, ToVector(CheckNormalColor()), FlashGrey);
        }
    }

    /// <summary>The colour a flash returns to: the cooling grey for an alliance resource point in state 2.</summary>
    public UIColor CheckNormalColor() =>
        mapland?.landObject is LandObjectAllianceMines { state: 2 } ? CoolingColor : NormalColor;

    public static Vector4 ToVector(UIColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>True when the other record is of this object's own kind; a record of another kind is not copied.</summary>
    protected bool SameKind(LandObject other)
    {
        if (other.GetType() == GetType())
        {
            return true;
        }
        VGLog.Error("map object " + mapId + " of kind " + landObjType + " cannot copy a record of kind " + other.landObjType);
        return false;
    }

    /// <summary>Every tap ends here: the logic keeps the menu on the cell and pans toward it.</summary>
    protected void CheckCameraOnCell()
    {
        if (mapland is not { } land)
        {
            return;
        }
        var world = land.logic.logic;
        world.m_bCheckCamera = true;
        world.m_vCheckPos = land.landPosition;
    }

    protected WorldMapScripts? Scripts => mapland?.logic.logic.Scripts;

    /// <summary>The cell's mark, for the menus.</summary>
    protected byte MarkedType => mapland?.landBase?.markedType ?? 0;

    /// <summary>The readers of the kinds with a troop count first keep the object's own count as the last one.</summary>
    protected void KeepLastTroops() => troopsToStayNumLast = troopsToStayNum;

    /// <summary>
    /// A refresh copies the record and then keeps the object's own count from before as the last one: a
    /// reply's record is new (its last count is -1), so copying it would make every count look changed.
    /// </summary>
    protected void RefreshKeepingTroopHistory(LandObject other)
    {
        var previous = troopsToStayNum;
        Init(other);
        troopsToStayNumLast = previous;
    }

    /// <summary>A refresh by a record of this kind, keeping the troop history; one of another kind is refused.</summary>
    protected void RefreshSameKind(LandObject other)
    {
        if (SameKind(other))
        {
            RefreshKeepingTroopHistory(other);
        }
    }

    /// <summary>The balloon while troops are stationed; an existing one is left as it is.</summary>
    protected void ShowOrHideTroopsBalloon() => mapland?.ShowOrHideTroops(troopsToStay == 1);

    /// <summary>The script map menu of the cell, kept on the cell.</summary>
    protected void ShowMapMenu(ParamObject param)
    {
        Scripts?.MapMenuCreateUI(param);
        CheckCameraOnCell();
    }

    public override string ToString() => GetType().Name + " " + landObjType + "@" + mapId;
}
