using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Data;
using Vorn.Net;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>The cell rig with the map in view over the own city, the two tile templates and rays straight down onto cells.</summary>
internal sealed class PlacementRig : IDisposable
{
    public const int Centre = 499013;

    public PlacementRig()
    {
        PlayerInfo.ResetForTests();
        Cells = new CellRig(withView: true, ownCity: Centre);
        World.HexGoPrefab = Cells.Template("Hex_WorldMap");
        World.TestHexGoPrefab = Cells.Template("test/Hex_Build");
        World.TestHexGoPrefab.AddComponent<MeshRenderer>().material = new Material("tile");
    }

    public CellRig Cells { get; }

    public Vorn.Game.WorldMapLogic World => Cells.World;

    public MapLogic Map => Cells.Map;

    public List<string> Calls => Cells.Scripts.Calls;

    /// <summary>The menu answers that it shows.</summary>
    public bool MenuShown
    {
        set => Cells.Scripts.Answers["MapMenu.IsShowUI"] = [value];
    }

    /// <summary>A ray from above onto the centre of a cell.</summary>
    public Ray Down(int mapId) => new(Map.GetHexPosition(mapId) + new Vector3(0, 30, 0), -Vector3.UnitY);

    /// <summary>A cached cell with a ground record; a territory when a relation is given.</summary>
    public MapLand Cell(int mapId, byte canPlace = 1, int relation = -1)
    {
        var cell = Map.GetMapLand(mapId) ?? Cells.Cell(mapId);
        cell.landBase!.canPlace = canPlace;
        cell.landBase.isVirtual = false;
        if (relation >= 0)
        {
            cell.landBase.vestInOther = 1;
            cell.landBase.allianceRelation = (byte)relation;
        }
        return cell;
    }

    /// <summary>The model of a footprint reply, loaded.</summary>
    public void Place(int buildRadius, int manorRadius, bool independent = true, int standardScore = 30)
    {
        Map.SetBuildId(7);
        Map.BuildStructure("building", buildRadius, manorRadius, standardScore, (byte)(independent ? 1 : 0));
        Cells.Deliver();
    }

    public static CNetMessage Reply(int id, byte status, string body = "")
    {
        var msg = LandBytes.Message(id, LandBytes.Body(body));
        msg.MessageStatus = status;
        return msg;
    }

    /// <summary>The colours of the build grid's tiles: r or g each.</summary>
    public string Tiles(List<ManorGridTempGo> tiles) => string.Concat(tiles.Select(t => t.color.X == 1 ? "r" : "g"));

    public int Sent(int id) => Cells.Rig.Net.Sent.Count(s => s.Msg.MessageID == id);

    public void Dispose()
    {
        Cells.Dispose();
        PlayerInfo.ResetForTests();
    }
}
