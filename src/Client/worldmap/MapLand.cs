using System.Collections;
using System.Numerics;
using Vorn.Engine;

/// <summary>
/// One cell of the world map's cache: its own copies of the cell's ground and object records and every
/// pooled scene object shown on it. A new object's model and plate are made one and two frame ends after
/// its record, on the UI toolkit's timer host.
/// </summary>
public partial class MapLand
{
    public LandBase? landBase;
    public LandObject? landObject;
    public LandBaseGo? landBaseGo;
    public LandNameGo? nameGo;
    public LandTroopsGo? markTroopsGo;
    public LandTroopsFleetGo? markTroopsFleetGo;
    public LandRegionLineGo? landRegionLineGo;
    public LandTempLineGo? landTempLineGo;
    public LandCoverGo? landCoverGo;
    public LandBattleStartGo? battleStartGo;
    public LandBattleResultGo? battleResultGo;
    public LandDestoryCityGo? landDestoryCityGo;
    public LandDestoryCityStateGo? landDestoryCityState;
    public LandAvoidWarCityStateGo? landAvoidWarCityState;
    public LandPlunderCityStateGo? landPlunderCityStateGo;
    public LandSpyByPlayerSuccessGo? landSpyByPlayerSuccessGo;
    public LandSpyByPlayerCityStateGo? landSpyByPlayerCityStateGo;
    public LandMoveCityGo? landMoveCityGo;
    public LandAllianceCompletedGo? landAllianceCompletedGo;
    public LandAllianceBrokenGo? landAllianceBrokenGo;
    public LandAllianceArrowGo? arrowGuideGo;

    /// <summary>The guide arrow is to be shown here as soon as the model has loaded.</summary>
    public bool worldGuideShowBool;
    public MapLogic logic;
    public WorldPool worldPool;
    public HexCell? landHexCell;
    public Vector3 landPosition;
    public bool isFighting;

    /// <summary>The cell has been deleted or released: pending creation steps do nothing.</summary>
    public bool release;

    /// <summary>The bit of each hex direction in the neighbour mask of <see cref="DrawTempLine"/>.</summary>
    public readonly int[] powerArray = [1, 0, 5, 4, 3, 2];

    private MapLand(MapLogic logic)
    {
        this.logic = logic;
        worldPool = logic.worldPool;
        InitMapLand();
    }

    public static MapLand Create(MapLogic logic) => new(logic);

    /// <summary>The cell's map id; -1 before it has a record.</summary>
    public int MapId => landBase?.mapId ?? -1;

    private void InitMapLand()
    {
        release = false;
        NewModelAndPlate();
    }

    // Fresh, uncreated model and plate objects on this cell.
    private void NewModelAndPlate()
    {
        landBaseGo = new LandBaseGo();
        landBaseGo.Init(this);
        nameGo = new LandNameGo();
        nameGo.Init(this);
    }

    // ---- cell records --------------------------------------------------------------------------------

    public void CreateLandBase(LandBase record)
    {
        landBase = LandBase.Create(record, this);
        PlaceOnGrid(record.mapId);
        landBase.SetRegionLine();
        DrawCover();
        SetBattleStart();
    }

    public void RefreshLandBase(LandBase record)
    {
        landBase ??= LandBase.Create(this);
        landBase.Refresh(record);
        landBase.SetRegionLine();
        DrawCover();
        SetBattleStart();
    }

    public void CreateVirtualLandBase(int mapId)
    {
        landBase = LandBase.CreateVirtual(mapId, this);
        PlaceOnGrid(mapId);
    }

    private void PlaceOnGrid(int mapId)
    {
        landHexCell = logic.GetHex(mapId);
        landPosition = landHexCell?.pos ?? Vector3.Zero;
    }

    private void DrawCover()
    {
        var art = string.Empty;
        if (landBase is { physicalLayer: 1 } record && HexGrid.COVER_ART_LIST is { } arts)
        {
            art = arts.GetValueOrDefault(record.nCoverID) ?? string.Empty;
        }
        landCoverGo?.Recycle();
        if (art.Length == 0)
        {
            return;
        }
        var cover = new LandCoverGo();
        cover.Init(this);
        cover.SetArt(art);
        landCoverGo = cover;
        cover.CreateGameObject(null);
    }

    /// <summary>The fight mark rises with a record whose battle flag is set; only a battle result takes it down.</summary>
    private void SetBattleStart()
    {
        if (isFighting || landBase?.battle != 1)
        {
            return;
        }
        isFighting = true;
        battleStartGo?.Recycle();
        battleStartGo = new LandBattleStartGo();
        battleStartGo.Init(this);
        battleStartGo.CreateGameObject(null);
    }

    // ---- object records ------------------------------------------------------------------------------

    public void CreateLandObject(LandObject record)
    {
        landObject = LandObject.Create(record, this);
        if (landObject == null)
        {
            return;
        }
        landObject.Set();
        EngineHost.Current.Timers.StartRoutine(CreateModelAndPlate());
    }

    // The model at the end of this frame, the plate at the end of the next.
    private IEnumerator CreateModelAndPlate()
    {
        if (MayCreate())
        {
            landBaseGo?.CreateGameObject(null);
        }
        yield return null;
        if (MayCreate())
        {
            nameGo?.CreateGameObject(null);
        }
    }

    private bool MayCreate() => !release && landObject != null && logic.IsCachedCell(this);

    public void RefreshLandObject(LandObject record)
    {
        if (landObject == null || landObject.landObjType != record.landObjType)
        {
            // Another kind cannot be refreshed into this one: its scene objects go and the record starts anew.
            RecycleObjectGos();
            CreateLandObject(record);
            return;
        }
        var huntState = (landObject as LandObjectAllianceNpc)?.state;
        landObject.Refresh(record);
        landObject.Set();
        if (landBaseGo == null || !landBaseGo.ArtEquals(record.art))
        {
            landBaseGo?.Recycle();
            landBaseGo = new LandBaseGo();
            landBaseGo.Init(this);
            landBaseGo.CreateGameObject(null);
        }
        if (record is LandObjectAllianceNpc npc && huntState != npc.state)
        {
            landBaseGo.SetAllianceHuntState(npc.state);
        }
        nameGo?.Refresh();
    }

    /// <summary>The model is there: the marks placed by its offsets move to them, and a waiting guide arrow shows.</summary>
    public void LoadBaseGoFinished()
    {
        nameGo?.SetPosition();
        markTroopsGo?.SetPosition();
        battleStartGo?.SetPosition();
        battleResultGo?.SetPosition();
        if (worldGuideShowBool)
        {
            ShowGuideWorldGo();
        }
    }

    public void ShowGuideWorldGo()
    {
        if (logic.guideWorldGo is not { } arrow || landBaseGo?.GetComponent() is not { } offsets)
        {
            return;
        }
        worldGuideShowBool = false;
        arrow.transform.position = landPosition + offsets.GotoOffset;
        arrow.transform.localScale = offsets.GotoScale;
        arrow.SetActive(true);
    }

    /// <summary>One outline piece of a placement range; true tells the caller to show or hide the cell's own border by the error flag.</summary>
    public bool DrawTempLine(IReadOnlyCollection<HexCell> cells, bool isError)
    {
        var mask = 0;
        if (landHexCell != null)
        {
            var inside = new HashSet<int>(cells.Select(c => c.nIndex));
            for (var d = 0; d < 6; d++)
            {
                if (landHexCell.GetNeighbor((HexDirection)d) is { } n && inside.Contains(n.nIndex))
                {
                    mask += 1 << powerArray[d];
                }
            }
        }
        if (logic.logic.dicFeture is not { } table || !table.TryGetValue(mask, out var piece))
        {
            return true;
        }
        landTempLineGo?.Recycle();
        landTempLineGo = null;
        var line = new LandTempLineGo();
        line.Init(this);
        line.SetArt("test/Quad_" + piece.nType.ToString(System.Globalization.CultureInfo.InvariantCulture));
        line.degree = piece.nDirection * 60;
        if (isError)
        {
            line.SetError();
        }
        else
        {
            line.SetNormal();
            if (piece.nType is not (1 or 3 or 5 or 7))
            {
                return false;
            }
        }
        landTempLineGo = line;
        line.CreateGameObject(null);
        return true;
    }

    // ---- marks the records show and hide ---------------------------------------------------------------

    /// <summary>Shows a mark (made, stored, initialised and created when the slot is empty) or hides it (recycled, slot emptied).</summary>
    internal void ShowOrHide<T>(ref T? slot, bool show, Func<T> make, Action<T>? prepare = null) where T : LandGo
    {
        if (!show)
        {
            slot?.Recycle();
            slot = null;
            return;
        }
        if (slot != null)
        {
            return;
        }
        var go = make();
        slot = go;
        go.Init(this);
        prepare?.Invoke(go);
        go.CreateGameObject(null);
    }

    /// <summary>The troop balloon of a city or an alliance building: an existing one shows the new count.</summary>
    internal void ShowOrRefreshTroops(bool show)
    {
        if (show && markTroopsGo != null)
        {
            markTroopsGo.Refresh();
            return;
        }
        ShowOrHideTroops(show);
    }

    internal void ShowOrHideTroops(bool show) => ShowOrHide(ref markTroopsGo, show, () => new LandTroopsGo());

    // ---- giving the scene objects back -------------------------------------------------------------------

    /// <summary>
    /// Returns the cell's scene objects to the pool (self-destroying effects are left to finish) and clears
    /// every slot; the model and the plate are replaced by fresh ones, so a later object record shows them again.
    /// </summary>
    public void RecycleLand() => RecycleLand(replace: true);

    private void RecycleLand(bool replace)
    {
        var slots = new GoSlots();
        CopyGos(slots);
        foreach (var go in (Span<LandGo?>)slots)
        {
            if (go != null && !go.IsAutoDestorySelf())
            {
                go.Recycle();
            }
        }
        ClearGos();
        if (replace)
        {
            NewModelAndPlate();
        }
        // The fight mark went with the rest; the next record with a battle shows it again.
        isFighting = false;
    }

    /// <summary>The object's own scene objects, for a record of another kind: model, plate, marks, state effects and the guide arrow.</summary>
    private void RecycleObjectGos()
    {
        foreach (var go in new LandGo?[] { landBaseGo, nameGo, landDestoryCityState, landAvoidWarCityState, landPlunderCityStateGo,
                     landSpyByPlayerCityStateGo, markTroopsGo, markTroopsFleetGo, arrowGuideGo })
        {
            if (go != null && !go.IsAutoDestorySelf())
            {
                go.Recycle();
            }
        }
        landDestoryCityState = null;
        landAvoidWarCityState = null;
        landPlunderCityStateGo = null;
        landSpyByPlayerCityStateGo = null;
        markTroopsGo = null;
        markTroopsFleetGo = null;
        arrowGuideGo = null;
        landObject = null;
        NewModelAndPlate();
    }

    public void DestoryLand()
    {
        var slots = new GoSlots();
        CopyGos(slots);
        foreach (var go in (Span<LandGo?>)slots)
        {
            if (go != null && !go.IsAutoDestorySelf())
            {
                go.Destory();
            }
        }
        ClearGos();
    }

    public void Release()
    {
        release = true;
        // A released cell is dropped: no fresh model and plate for a record that cannot come.
        RecycleLand(replace: false);
        DestoryLand();
        landBase = null;
        landObject = null;
    }

    /// <summary>Every slot's object, empty ones as none.</summary>
    internal LandGo?[] AllGos()
    {
        var all = new LandGo?[SlotCount];
        CopyGos(all);
        return all;
    }

    private const int SlotCount = 19;

    // The slots on the stack: cells give their objects back by the hundred while the map streams.
    [System.Runtime.CompilerServices.InlineArray(SlotCount)]
    private struct GoSlots
    {
        private LandGo? _first;
    }

    private void CopyGos(Span<LandGo?> into)
    {
        ReadOnlySpan<LandGo?> all =
        [
            landBaseGo, nameGo, landDestoryCityState, landAvoidWarCityState, landPlunderCityStateGo, landSpyByPlayerSuccessGo,
            landSpyByPlayerCityStateGo, markTroopsGo, markTroopsFleetGo, landRegionLineGo, landTempLineGo, landCoverGo, battleStartGo,
            battleResultGo, landDestoryCityGo, landMoveCityGo, landAllianceCompletedGo, landAllianceBrokenGo, arrowGuideGo,
        ];
        all.CopyTo(into);
    }

    private void ClearGos()
    {
        landBaseGo = null;
        nameGo = null;
        markTroopsGo = null;
        markTroopsFleetGo = null;
        landRegionLineGo = null;
        landTempLineGo = null;
        landCoverGo = null;
        battleStartGo = null;
        battleResultGo = null;
        landDestoryCityGo = null;
        landDestoryCityState = null;
        landAvoidWarCityState = null;
        landPlunderCityStateGo = null;
        landSpyByPlayerSuccessGo = null;
        landSpyByPlayerCityStateGo = null;
        landMoveCityGo = null;
        landAllianceCompletedGo = null;
        landAllianceBrokenGo = null;
        arrowGuideGo = null;
    }

    public override string ToString() => "MapLand " + MapId;
}
