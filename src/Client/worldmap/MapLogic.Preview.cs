using System.Numerics;
using Vorn.Engine;

/// <summary>
/// The city-move preview: a draggable copy of the own city with the red or green grid of the cells it would
/// cover, keeping the map menu's chosen cell and state up to date.
/// </summary>
public partial class MapLogic
{
    /// <summary>The ordinary move to any free cells, or the move into the own alliance's territory.</summary>
    public enum PREVIEW_TYPE
    {
        NORMAL = 0,
        MANOR = 1,
    }

    public const float PreviewGlideSpeed = 18f;

    public int pvRadius;
    public int pvCenterIndex;
    public ParamObject pvObject = new();
    public PREVIEW_TYPE pvType;
    public PreviewGo? previewGo;
    public Vector3 previewPosition;
    public readonly List<ManorGridTempGo> previewGridTempList = new();

    /// <summary>Starts (or restarts at the screen centre) the preview of a model art with a footprint radius.</summary>
    public void PreviewObject(string art, int radius, PREVIEW_TYPE type, ParamObject param)
    {
        pvRadius = radius;
        pvObject = param;
        pvType = type;
        previewGo?.Recycle();
        var model = new PreviewGo();
        model.Init(this);
        model.SetArt(art);
        model.buildRadius = radius;
        previewGo = model;
        model.CreateGameObject();
        var centre = GetCenterHexIndex();
        if (centre < 0)
        {
            return;
        }
        logic.m_vCheckPos = GetHexPosition(centre);
        CloseMenuIfShown();
        pvCenterIndex = centre;
        model.centerHexIndex = centre;
        RefreshPreviewObject(centre, radius);
        pvObject.type = (int)MAPMENU_TYPE.PREVIEW;
        pvObject.int_param_10 = centre;
        logic.Scripts.MapMenuCreateUI(pvObject);
    }

    public bool IsPreviewShow() => previewGo is { isRecycle: false };

    public void RefreshPreviewObject() => RefreshPreviewObject(pvCenterIndex, pvRadius);

    public void RefreshPreviewObject(int centre, int radius)
    {
        if (!IsPreviewShow())
        {
            return;
        }
        var state = GetPreviewState(centre, radius);
        pvObject.int_param_9 = state;
        if (state != 0)
        {
            DrawPreviewGrid(centre, radius, state);
        }
    }

    /// <summary>0 no centre cell, 1 the move is not possible there, 2 it is.</summary>
    public int GetPreviewState(int centre, int radius)
    {
        if (GetHex(centre) is not { } hex)
        {
            return 0;
        }
        // A territory move needs the centre to be a known cell of the own territory: an uncached one is not.
        if (pvType == PREVIEW_TYPE.MANOR && !IsMyAlliancesCell(centre))
        {
            return 1;
        }
        foreach (var c in Range(hex, radius))
        {
            if (GetMapLand(c.nIndex) is { landBase: { } record } cell && ((!record.isVirtual && cell.landObject != null) || record.canPlace == 0))
            {
                return 1;
            }
        }
        return 2;
    }

    public void DrawPreviewGrid(int centre, int radius, int state)
    {
        if (GetHex(centre) is not { } hex)
        {
            CleanPreviewGrid();
            return;
        }
        var ids = Range(hex, radius).Select(c => c.nIndex).ToList();
        CreatePreviewGridTempList(ids);
        PlaceColouredTiles(previewGridTempList, ids, state);
    }

    public void CreatePreviewGridTempList(List<int> ids) =>
        ResizeTiles(previewGridTempList, ids.Count, "test/Hex_Build", "green", logic.TestHexGoPrefab, ids);

    public void CleanPreviewGrid() => DestroyTiles(previewGridTempList);

    public void PreviewOnDragStart(Ray ray)
    {
        if (IsPreviewShow())
        {
            CloseMenuIfModelHit(ray, previewGo!.gameObject);
        }
    }

    public void PreviewOnDrag(Ray ray)
    {
        if (!IsPreviewShow() || !DragMoved(ray, previewGo!.centerHexIndex, out var cell, out var lifted))
        {
            return;
        }
        var model = previewGo!;
        model.centerHexIndex = cell;
        previewPosition = lifted;
        model.SetPosition(previewPosition, true);
        pvCenterIndex = cell;
        RefreshPreviewObject(cell, pvRadius);
    }

    public void PreviewOnDragEnd(Ray ray)
    {
        if (!IsPreviewShow() || !DragEnded(ray, out var cell))
        {
            return;
        }
        var model = previewGo!;
        model.centerHexIndex = cell;
        previewPosition = GetHexPosition(cell) with { Y = MapGoPlacing.Lift };
        model.SetPosition(previewPosition, false);
        logic.m_vCheckPos = previewPosition;
        CloseMenuIfShown();
        pvCenterIndex = cell;
        RefreshPreviewObject(cell, pvRadius);
        pvObject.type = (int)MAPMENU_TYPE.PREVIEW;
        pvObject.int_param_10 = cell;
        logic.Scripts.MapMenuCreateUI(pvObject);
    }

    private void PreviewUpdate(float deltaTime)
    {
        if (previewGo?.gameObject is { } obj)
        {
            MapGoPlacing.Glide(obj, previewGo.position, deltaTime, PreviewGlideSpeed);
        }
    }

    /// <summary>The model and its grid go; answers the preview's last cell, which stays stored.</summary>
    public int CleanPreviewObject()
    {
        previewGo?.Destory();
        previewGo = null;
        CleanPreviewGrid();
        return pvCenterIndex;
    }
}
