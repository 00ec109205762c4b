using System.Numerics;
using Vorn.Engine;
using Vorn.Game;
using Vorn.Net;

/// <summary>
/// The world map's cell cache and area streaming around the camera. What is here is what the world map logic
/// and the core runtime call; the cache, the taps, the march lines, the placement and the preview come later
/// and until then hold nothing, so these calls change nothing.
/// </summary>
public class MapLogic
{
    /// <summary>The owner; gives the hex grid and the layer parents.</summary>
    public WorldMapLogic logic;

    /// <summary>The object pool of the map's scene objects, owned by the cache.</summary>
    public WorldPool worldPool;

    public MapLogic(WorldMapLogic logic)
    {
        this.logic = logic;
        worldPool = new WorldPool();
    }

    public static MapLogic Create(WorldMapLogic logic) => new(logic);

    /// <summary>The guide arrow on a cell, none until first shown.</summary>
    public GameObject? guideWorldGo;

    /// <summary>The map id of the cell under the centre of the screen, -1 when the centre ray meets no ground or no cell.</summary>
    public int GetCenterHexIndex()
    {
        if (Camera.main is not { } camera || logic.m_HexGrid is not { } grid)
        {
            return -1;
        }
        var ray = camera.ScreenPointToRay(new Vector3(camera.pixelWidth / 2, camera.pixelHeight / 2, 0));
        return Physics.Raycast(ray, out var hit) ? grid.GetCellByWorldPos(hit.point) : -1;
    }

    /// <summary>The grid cell of a map id; none outside the grid.</summary>
    public HexCell? GetHex(int index) => logic.Cells[index];

    /// <summary>Asks for the march lines around the centre of the view: 8009 with the centre's map id and the range.</summary>
    public void RequestPawnLine(int range)
    {
        if (logic.IsShowMiniMap())
        {
            return;
        }
        var center = GetCenterHexIndex();
        if (center == -1)
        {
            return;
        }
        RequestPawnLine(center, range);
    }

    public void RequestPawnLine(int mapId, int range)
    {
        if (mapId <= 0 || range <= 0 || logic.IsShowMiniMap())
        {
            return;
        }
        var msg = new CNetMessage { MessageID = (int)E_MESSAGE.MARCH_LINE, SessionID = 1 };
        msg.AddInt(mapId);
        msg.AddInt(range);
        logic.SendMessage(msg);
    }

    /// <summary>The block of cells around the centre of the view; the cache that asks for it comes later.</summary>
    public void RequestMapArea(int incrementalCheck)
    {
    }

    /// <summary>One cell, without the incremental check; the cache that asks for it comes later.</summary>
    public void RequestMapOnly(int index)
    {
    }

    public bool CacheHaveLand(int mapId) => false;

    public bool IsStructureShow() => false;

    public bool IsPreviewShow() => false;

    public void CleanBuildStructure()
    {
    }

    public void CleanPreviewObject()
    {
    }

    public void CleanSelect()
    {
    }

    /// <summary>A tap on the map's ground or one of its objects.</summary>
    public void OnClickMapLand(RaycastHit hit)
    {
    }

    public void StructureOnDragStart(Ray ray)
    {
    }

    public void StructureOnDrag(Ray ray)
    {
    }

    public void StructureOnDragEnd(Ray ray)
    {
    }

    public void PreviewOnDragStart(Ray ray)
    {
    }

    public void PreviewOnDrag(Ray ray)
    {
    }

    public void PreviewOnDragEnd(Ray ray)
    {
    }

    public void SetSelectLandNameActive(bool active)
    {
    }

    public void HideSingleGrid()
    {
    }

    public void DrawSingleGrid(int mapId)
    {
    }

    public void SetGuideWorldGoCallBack(int mapId)
    {
    }

    /// <summary>The troop object of the selected march, which the camera follows; none without a selection.</summary>
    public GameObject? GetFollowGameObject() => null;

    /// <summary>The id of the selected march line; 0 when none is selected.</summary>
    public long GetSelectID() => 0;

    public void SetSelectPawnLine(long pawnLineId)
    {
    }

    public void DelectPawnLineWithTeamId(long teamId)
    {
    }

    public void Tick(float deltaTime)
    {
    }

    public void Release()
    {
    }
}
