using Vorn.Game;
using Vorn.Net;

/// <summary>
/// The ground record of one world map cell as the server sends it: terrain cover, whether things may be
/// placed, a battle going on, the territory it belongs to with its border code, and the viewer's mark.
/// </summary>
public class LandBase
{
    /// <summary>What <see cref="allianceRelation"/> holds until a territory cell's record says otherwise.</summary>
    public const byte NoRelation = 99;

    public MapLand? mapLand;
    public int mapId;

    /// <summary>1: the cell carries a terrain cover of <see cref="nCoverID"/>.</summary>
    public byte physicalLayer;
    public short nCoverID;

    /// <summary>0: nothing may be placed on the cell.</summary>
    public byte canPlace;
    public byte battle;

    /// <summary>1: the cell belongs to an alliance's territory.</summary>
    public byte vestInOther;
    public byte allianceRelation = NoRelation;

    /// <summary>Bits 0-5 the border mask, bit 6 a solid border.</summary>
    public byte manorInfo;
    public byte markedType;

    /// <summary>Made up by the client before the server described the cell.</summary>
    public bool isVirtual;
    public bool isVirtualBattle;

    public static LandBase Create(MapLand? land) => new() { mapLand = land };

    public static LandBase Create(LandBase record, MapLand? land)
    {
        var copy = Create(land);
        copy.Init(record);
        return copy;
    }

    public static LandBase CreateVirtual(int mapId, MapLand? land)
    {
        var record = Create(land);
        record.mapId = mapId;
        record.isVirtual = true;
        return record;
    }

    public static LandBase CreateVirtualBattle(int mapId, MapLand? land)
    {
        var record = CreateVirtual(mapId, land);
        record.isVirtualBattle = true;
        return record;
    }

    /// <summary>Reads the wire record; false when the message ended inside it.</summary>
    public bool ReadFromServer(CNetMessage msg)
    {
        mapId = msg.ReadInt();
        physicalLayer = msg.ReadByte();
        if (physicalLayer == 1)
        {
            nCoverID = msg.ReadShort();
        }
        canPlace = msg.ReadByte();
        battle = msg.ReadByte();
        vestInOther = msg.ReadByte();
        if (vestInOther == 1)
        {
            allianceRelation = msg.ReadByte();
            manorInfo = msg.ReadByte();
        }
        markedType = msg.ReadByte();
        return !msg.ReadFailed;
    }

    /// <summary>Copies the server's fields; the owning cell and the made-up marks stay.</summary>
    public void Init(LandBase other)
    {
        mapId = other.mapId;
        physicalLayer = other.physicalLayer;
        nCoverID = other.nCoverID;
        canPlace = other.canPlace;
        battle = other.battle;
        vestInOther = other.vestInOther;
        allianceRelation = other.allianceRelation;
        manorInfo = other.manorInfo;
        markedType = other.markedType;
    }

    public void Refresh(LandBase other) => Init(other);

    /// <summary>Shows, replaces or hides the territory border piece of the cell.</summary>
    public void SetRegionLine()
    {
        if (mapLand is not { } land)
        {
            return;
        }
        var table = land.logic.logic.dicFeture;
        if (vestInOther == 1 && table != null && table.TryGetValue(manorInfo & 0x3F, out var piece))
        {
            var art = ((manorInfo & 0x40) != 0 ? "test/Quad_" : "test/Quad_dot_") + piece.nType.ToString(System.Globalization.CultureInfo.InvariantCulture);
            land.landRegionLineGo ??= new LandRegionLineGo();
            var line = land.landRegionLineGo;
            line.Recycle();
            line.Init(land);
            line.SetArt(art);
            line.degree = piece.nDirection * 60;
            line.CreateGameObject(null);
            return;
        }
        land.landRegionLineGo?.Recycle();
    }

    public void SetActiveRegionLine(bool flag) => mapLand?.landRegionLineGo?.SetActive(flag);

    public override string ToString() => "LandBase " + mapId;
}
