using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Data;

/// <summary>
/// The alliance building placement: the model dragged cell by cell, the outline of the territory it would
/// claim, the red or green grid of the cells it covers, the cell grid around the view and the territory score.
/// </summary>
public partial class MapLogic
{
    public const int ManorGridRange = 8;
    public const float BuildGlideSpeed = 8f;

    /// <summary>Seconds a finger rests on the model's cell before the cells around the view are asked for.</summary>
    public const float DwellDelay = 1f;

    public static readonly Vector4 GridRed = new(1, 0, 0, 1);
    public static readonly Vector4 GridGreen = new(0, 1, 0, 1);

    public int bsBuildRadius;
    public int bsMaronRadius;
    public bool bsIndependent;
    public int bsItandardScore;
    public int bsCenterIndex;
    public int bsId;
    public bool needBuildRadius;
    public BuildStructureGo? buildStructure;
    public Vector3 buildStructurePosition;
    public float beginDelayRequestTime;
    public int delaySendMapId;
    public readonly List<ManorGridTempGo> manorGridList = new();
    public readonly List<ManorGridTempGo> gridTempList = new();

    // ---- arming and the footprint ---------------------------------------------------------------------

    /// <summary>The city view arms a placement before it switches to the world map.</summary>
    public void SetBuildStructure(int id)
    {
        needBuildRadius = true;
        SetBuildId(id);
    }

    public void SetBuildId(int id) => bsId = id;

    public int GetBuildId() => bsId;

    public int GetBuildCenterMapId() => bsCenterIndex;

    /// <summary>The footprint reply: the model of the art at the screen centre with its outline, grids and menu.</summary>
    public void BuildStructure(string art, int buildRadius, int maronRadius, int standardScore, byte independent)
    {
        bsBuildRadius = buildRadius;
        bsMaronRadius = maronRadius;
        bsIndependent = independent == 1;
        bsItandardScore = standardScore;
        buildStructure?.Recycle();
        var model = new BuildStructureGo();
        model.Init(this);
        model.SetArt(art);
        model.buildRadius = buildRadius;
        model.manorRadius = maronRadius;
        model.isIndependently = bsIndependent;
        buildStructure = model;
        model.CreateGameObject();
        var centre = GetCenterHexIndex();
        if (centre < 0)
        {
            return;
        }
        logic.m_vCheckPos = GetHexPosition(centre);
        CloseMenuIfShown();
        logic.Scripts.MapMenuCreateUI(new ParamObject { type = (int)MAPMENU_TYPE.BUILD, int_param_1 = centre, int_param_2 = bsId });
        bsCenterIndex = centre;
        model.centerHexIndex = centre;
        RefreshBuildStructure(centre, bsMaronRadius, bsBuildRadius, bsIndependent);
    }

    public bool IsStructureShow() => buildStructure is { isRecycle: false };

    /// <summary>After every applied area reply: a waiting footprint request goes out, then placement and preview are redrawn.</summary>
    public void RefreshBuildStructure()
    {
        if (needBuildRadius)
        {
            needBuildRadius = false;
            logic.BuildBuilding(bsId);
        }
        RefreshBuildStructure(bsCenterIndex, bsMaronRadius, bsBuildRadius, bsIndependent);
    }

    public void RefreshBuildStructure(int centre, int manorRadius, int buildRadius, bool independent)
    {
        if (!IsStructureShow())
        {
            return;
        }
        var state = DrwaBuildStructureRangLine(centre, manorRadius, buildRadius, independent);
        if (state != 0)
        {
            DrawBuildStructureManorGrid(centre, manorRadius);
            DrawBuildStructureBuildGrid(centre, buildRadius, state);
        }
    }

    // ---- legality and the outline ---------------------------------------------------------------------

    /// <summary>Draws the outline and answers the state: 0 no centre cell, 1 illegal, 2 legal.</summary>
    public int DrwaBuildStructureRangLine(int centre, int manorRadius, int buildRadius, bool independent)
    {
        foreach (var cell in mapLandDic.Values)
        {
            cell.landTempLineGo?.Recycle();
            cell.landTempLineGo = null;
        }
        if (GetHex(centre) is not { } hex)
        {
            return 0;
        }
        var m = Range(hex, manorRadius);
        var o = Range(hex, manorRadius + 1);
        var b = Range(hex, buildRadius);
        var covered = CheckRangeHaveCover(b);
        var foreign = CheckRangeHaveOther(m);
        var detached = !independent && !CheckRangeIndependentLegal(o);
        foreach (var cell in mapLandDic.Values)
        {
            cell.landBase?.SetActiveRegionLine(true);
        }
        if (covered || foreign || detached)
        {
            foreach (var c in m)
            {
                if (GetMapLandNullCreateVirtual(c.nIndex) is { } cell && cell.DrawTempLine(m, true))
                {
                    cell.landBase?.SetActiveRegionLine(true);
                }
            }
            return 1;
        }
        var f = CheckFusionManorList(m);
        foreach (var c in f)
        {
            if (GetMapLandNullCreateVirtual(c.nIndex) is { } cell && cell.DrawTempLine(f, false))
            {
                cell.landBase?.SetActiveRegionLine(false);
            }
        }
        return 2;
    }

    /// <summary>The cells within a radius of a centre, the centre included; none without the grid.</summary>
    public List<HexCell> Range(HexCell centre, int radius) => logic.m_HexGrid?.GetRange(centre, radius) ?? new List<HexCell>();

    /// <summary>A cached cell with an object the server described, or one where nothing may be placed.</summary>
    public bool CheckRangeHaveCover(List<HexCell> cells) => cells.Any(c =>
        GetMapLand(c.nIndex)?.landBase is { } record && ((!record.isVirtual && mapLandDic[c.nIndex].landObject != null) || record.canPlace == 0));

    /// <summary>A cached cell of another alliance's territory.</summary>
    public bool CheckRangeHaveOther(List<HexCell> cells) => cells.Any(c =>
        GetMapLand(c.nIndex)?.landBase is { vestInOther: 1 } record && record.allianceRelation != 0);

    /// <summary>A cached cell of the viewer's own alliance's territory.</summary>
    public bool CheckRangeIndependentLegal(List<HexCell> cells) => cells.Any(c => IsMyAlliancesCell(c.nIndex));

    public bool IsMyAlliancesCell(int mapId) => GetMapLand(mapId)?.landBase is { vestInOther: 1, allianceRelation: 0 };

    /// <summary>The cached cells of the own territory not in the list, then the list.</summary>
    public List<HexCell> CheckFusionManorList(List<HexCell> cells)
    {
        var given = new HashSet<int>(cells.Select(c => c.nIndex));
        var fused = new List<HexCell>();
        foreach (var (id, _) in mapLandDic)
        {
            if (!given.Contains(id) && IsMyAlliancesCell(id) && GetHex(id) is { } hex)
            {
                fused.Add(hex);
            }
        }
        fused.AddRange(cells);
        return fused;
    }

    // ---- the score ------------------------------------------------------------------------------------

    /// <summary>One per cell outside the own territory, plus the points of each resource point on a cell not of the own alliance.</summary>
    public int CaclRegionPoints(List<HexCell>? cells)
    {
        if (cells == null)
        {
            return 0;
        }
        var score = 0;
        foreach (var c in cells)
        {
            if (!IsMyAlliancesCell(c.nIndex))
            {
                score++;
            }
            if (GetMapLand(c.nIndex) is { landObject: LandObjectAllianceMines mine, landBase: { } record } && record.allianceRelation != 0)
            {
                score += mine.nPoint;
            }
        }
        return score;
    }

    /// <summary>
    /// The range points of the cell's distance from the alliance main building: -3 without a main building, -2
    /// when no range holds the distance or its points are not known.
    /// </summary>
    public float SetDinstanceNum(int mapId)
    {
        var player = PlayerInfo.Instance;
        if (player.AllianceMainBuildingID == -1)
        {
            return -3;
        }
        if (GetHex(player.AllianceMainBuildingID) is not { } main || GetHex(mapId) is not { } cell || logic.m_HexGrid is not { } grid)
        {
            VGLog.Warn("distance points: cell " + mapId + " or main building " + player.AllianceMainBuildingID + " lies off the grid");
            return -2;
        }
        var d = grid.CubeDinstance(main, cell);
        foreach (var range in player.ListRange)
        {
            if (range.X <= d && d <= range.Y)
            {
                var key = (int)range.Y;
                if (player.DicRangePoint.TryGetValue(key, out var points))
                {
                    return points;
                }
                VGLog.Warn("distance points: the range up to " + key + " has no points");
                return -2;
            }
        }
        return -2;
    }

    // ---- the grids ------------------------------------------------------------------------------------

    public void DrawBuildStructureManorGrid(int centre, int radius)
    {
        if (GetHex(centre) is not { } hex)
        {
            DestroyTiles(manorGridList);
            return;
        }
        var block = GetCenterAreaMapIdList(ManorGridRange).ToList();
        ResizeTiles(manorGridList, block.Count, "Hex_WorldMap", "manor", logic.HexGoPrefab, block);
        for (var i = 0; i < block.Count; i++)
        {
            manorGridList[i].SetPosition(GetHexPosition(block[i]));
        }
        var score = CaclRegionPoints(Range(hex, radius));
        var distance = SetDinstanceNum(centre);
        logic.Scripts.MainSetPointsBarAdd(score, bsItandardScore, distance, bsId);
    }

    public void DrawBuildStructureBuildGrid(int centre, int radius, int state)
    {
        if (GetHex(centre) is not { } hex)
        {
            DestroyTiles(gridTempList);
            return;
        }
        var ids = Range(hex, radius).Select(c => c.nIndex).ToList();
        ResizeTiles(gridTempList, ids.Count, "test/Hex_Build", "green", logic.TestHexGoPrefab, ids);
        PlaceColouredTiles(gridTempList, ids, state);
    }

    private void PlaceColouredTiles(List<ManorGridTempGo> tiles, List<int> ids, int state)
    {
        for (var i = 0; i < ids.Count; i++)
        {
            tiles[i].SetPosition(GetHexPosition(ids[i]));
            tiles[i].SetColor(state == 1 ? GridRed : GridGreen);
        }
    }

    /// <summary>Surplus tiles go from the front; missing ones are made in place from the template, on the cell of their index.</summary>
    private void ResizeTiles(List<ManorGridTempGo> tiles, int count, string art, string nameFlag, GameObject? template, List<int> ids)
    {
        while (tiles.Count > count)
        {
            tiles[0].Destory();
            tiles.RemoveAt(0);
        }
        while (tiles.Count < count)
        {
            var tile = new ManorGridTempGo();
            tile.Init(worldPool);
            tile.SetParent(logic.otherParent);
            tile.SetArt(art);
            tile.SetPosition(GetHexPosition(ids[tiles.Count]));
            tile.SetNameFlag(nameFlag);
            tile.Create(template);
            tiles.Add(tile);
        }
    }

    private static void DestroyTiles(List<ManorGridTempGo> tiles)
    {
        foreach (var tile in tiles)
        {
            tile.Destory();
        }
        tiles.Clear();
    }

    // ---- the drags ------------------------------------------------------------------------------------

    public void StructureOnDragStart(Ray ray)
    {
        if (IsStructureShow())
        {
            CloseMenuIfModelHit(ray, buildStructure!.gameObject);
        }
    }

    public void StructureOnDrag(Ray ray)
    {
        if (!IsStructureShow() || !DragMoved(ray, buildStructure!.centerHexIndex, out var cell, out var lifted))
        {
            return;
        }
        var model = buildStructure!;
        model.centerHexIndex = cell;
        model.position = buildStructurePosition = lifted;
        bsCenterIndex = cell;
        RefreshBuildStructure(cell, bsMaronRadius, bsBuildRadius, bsIndependent);
    }

    public void StructureOnDragEnd(Ray ray)
    {
        if (!IsStructureShow() || !DragEnded(ray, out var cell))
        {
            return;
        }
        var model = buildStructure!;
        model.centerHexIndex = cell;
        buildStructurePosition = GetHexPosition(cell) with { Y = MapGoPlacing.Lift };
        model.position = buildStructurePosition;
        if (model.gameObject is { IsDestroyed: false } obj)
        {
            obj.transform.position = buildStructurePosition;
        }
        logic.m_vCheckPos = buildStructurePosition;
        CloseMenuIfShown();
        logic.Scripts.MapMenuCreateUI(new ParamObject { type = (int)MAPMENU_TYPE.BUILD, int_param_1 = cell, int_param_2 = bsId });
        bsCenterIndex = cell;
        RefreshBuildStructure(cell, bsMaronRadius, bsBuildRadius, bsIndependent);
        RequestMap(GetCenterAreaMapIdList(AreaRange), 0);
    }

    /// <summary>
    /// A drag step of a placed model (the building or the preview): true, with the cell and the lifted point of
    /// the ground under the finger, when it moved onto another cell; then the menu is closed, the rest timer
    /// reset and the camera follows that point. A finger resting on the model's cell counts toward the request.
    /// </summary>
    private bool DragMoved(Ray ray, int current, out int cell, out Vector3 lifted)
    {
        lifted = default;
        if (!MapGoPlacing.GroundCell(logic.m_HexGrid, ray, out cell, out var local))
        {
            return false;
        }
        if (cell == current)
        {
            Dwell(cell);
            return false;
        }
        CloseMenuIfShown();
        beginDelayRequestTime = 0;
        delaySendMapId = 0;
        logic.SetObjectDragging(true);
        lifted = new Vector3(local.X, MapGoPlacing.Lift, local.Z);
        logic.m_bCheckCamera = true;
        logic.m_vCheckPos = lifted;
        return true;
    }

    /// <summary>The end of a placed model's drag: the camera and the map no longer follow it; true with the cell under the finger.</summary>
    private bool DragEnded(Ray ray, out int cell)
    {
        logic.m_bCheckCamera = false;
        logic.SetObjectDragging(false);
        return MapGoPlacing.GroundCell(logic.m_HexGrid, ray, out cell, out _);
    }

    /// <summary>A finger resting on the model's cell asks once per cell, after a second, for the cells around the view.</summary>
    private void Dwell(int cell)
    {
        if (cell == delaySendMapId)
        {
            return;
        }
        var now = EngineHost.Current.Clock.realtimeSinceStartup;
        if (beginDelayRequestTime == 0)
        {
            beginDelayRequestTime = now;
            return;
        }
        if (now - beginDelayRequestTime >= DwellDelay)
        {
            beginDelayRequestTime = 0;
            delaySendMapId = cell;
            RequestMap(GetCenterAreaMapIdList(AreaRange), 0);
        }
    }

    private void CloseMenuIfModelHit(Ray ray, GameObject? model)
    {
        if (model != null && Physics.Raycast(ray, out var hit) && hit.collider != null && hit.collider.gameObject == model && logic.UIMapMenuIsShow())
        {
            logic.UIMapMenuHide();
        }
    }

    private void CloseMenuIfShown()
    {
        if (logic.UIMapMenuIsShow())
        {
            logic.UIMapMenuHide();
        }
    }

    private void BuildStructureUpdate(float deltaTime)
    {
        if (buildStructure?.gameObject is { } obj)
        {
            MapGoPlacing.Glide(obj, buildStructure.position, deltaTime, BuildGlideSpeed);
        }
    }

    // ---- the end ---------------------------------------------------------------------------------------

    /// <summary>Model, outline, grids and points bar go; the placement stays armed.</summary>
    public void CleanBuildPreview()
    {
        buildStructure?.Destory();
        buildStructure = null;
        foreach (var cell in mapLandDic.Values)
        {
            cell.landTempLineGo?.Destory();
            cell.landTempLineGo = null;
        }
        DestroyTiles(manorGridList);
        DestroyTiles(gridTempList);
        foreach (var cell in mapLandDic.Values)
        {
            cell.landBase?.SetActiveRegionLine(true);
        }
        logic.Scripts.MainShowPointsBar(false);
    }

    /// <summary>Ends the placement; answers the cell it last stood on, which stays stored.</summary>
    public int CleanBuildStructure()
    {
        CleanBuildPreview();
        needBuildRadius = false;
        bsId = 0;
        return bsCenterIndex;
    }
}
