using Vorn.Game;
using System.Globalization;
using Vorn.Engine;
using Vorn.Net;

/// <summary>
/// Taps on the map: the hit collider's object name tells ground, a cell object or a march team apart; the
/// selection, the one highlight of the tapped cell, and the shared guide arrow.
/// </summary>
public partial class MapLogic
{
    /// <summary>The template of the guide arrow.</summary>
    public const string GuideArrowArt = "arrow_world";

    /// <summary>What a tap hit.</summary>
    public sealed class OckInfo
    {
        public int ockType;

        /// <summary>The cell; -1 for a march.</summary>
        public int mapId;

        /// <summary>The object record's id or the march line's; -1 for open ground.</summary>
        public long objectId;

        public static OckInfo Create(int ockType, int mapId, long objectId) => new() { ockType = ockType, mapId = mapId, objectId = objectId };

        public override string ToString() => (LAND_BASE_TYPE)ockType + " " + mapId + " " + objectId;
    }

    /// <summary>The object-name prefixes of the cell objects, in the order they are tested.</summary>
    private static readonly (string Prefix, LAND_BASE_TYPE Kind)[] ObjectPrefixes =
    [
        (nameof(LandObjectType.City), LAND_BASE_TYPE.CITY),
        (nameof(LandObjectType.Monster), LAND_BASE_TYPE.MONSTER),
        (nameof(LandObjectType.InvasionMonster), LAND_BASE_TYPE.INVASION_MONSTER),
        (nameof(LandObjectType.Miracle), LAND_BASE_TYPE.MIRACLE),
        (nameof(LandObjectType.Alliance), LAND_BASE_TYPE.ALLIANCE),
        (nameof(LandObjectType.Mines), LAND_BASE_TYPE.MINES),
    ];

    /// <summary>The name of the ground's collider.</summary>
    public const string GroundName = "Large map";

    /// <summary>The cell picked by the last tap (or by the go-to menu).</summary>
    public MapLand? selectedLand;

    /// <summary>The march picked by the last tap or by the scripts.</summary>
    public PawnLineObject? selectedLine;

    /// <summary>The one highlight of a tapped cell.</summary>
    public LandTempGridGo? singleGridGo;

    /// <summary>Loads the guide arrow's template; tests complete the load themselves.</summary>
    internal WorldPool.TemplateLoader guideLoader = (art, callback, data) => VGResource.LoadGameObjectAsync(art, callback, data);

    /// <summary>The guide arrow's template is being loaded.</summary>
    private bool _guideLoading;

    /// <summary>The cell the guide arrow was last asked onto; -1 for none.</summary>
    private int _guideMapId = -1;

    public GameObject? GuideWorldGo => guideWorldGo is { IsDestroyed: false } arrow ? arrow : null;

    /// <summary>A tap on the map's ground, one of its objects or a march team.</summary>
    public void OnClickMapLand(RaycastHit hit)
    {
        if (logic.IsShowMiniMap())
        {
            return;
        }
        CleanSelect();
        if (CheckOckInfo(hit) is not { } info)
        {
            VGLog.Warn("on click mapLand info empty!");
            return;
        }
        if (info.ockType == (int)LAND_BASE_TYPE.MARCH_UNITS)
        {
            SelectMarch(info.objectId);
            return;
        }
        if (GetMapLand(info.mapId) is not { } cell)
        {
            VGLog.Warn("on click mapLand not found! mapId : " + info.mapId);
            return;
        }
        selectedLand = cell;
        DrawSingleGrid(info.mapId);
        if (info.ockType == (int)LAND_BASE_TYPE.AREA)
        {
            var param = new ParamObject
            {
                type = (int)MAPMENU_TYPE.LAND,
                int_param_1 = info.mapId,
                int_param_2 = cell.landBase?.markedType ?? 0,
            };
            logic.Scripts.MapMenuCreateUI(param);
            logic.m_vCheckPos = cell.landPosition;
            return;
        }
        if (cell.landObject is { } record)
        {
            record.OnClick();
        }
        else
        {
            VGLog.Warn("on click mapLand landObject not found! mapId : " + info.mapId);
        }
    }

    // The tapped team's march: its details asked for, the camera following it.
    private void SelectMarch(long lineId)
    {
        selectedLine = GetPawnLine(lineId);
        if (selectedLine == null)
        {
            return;
        }
        var msg = new CNetMessage { MessageID = (int)E_MESSAGE.MARCH_MOVE_DETAILS, SessionID = 1 };
        msg.AddLong(selectedLine.lineBase.id);
        logic.Net?.SendMessage(msg);
        logic.marchTargetID = selectedLine.lineBase.id;
        SoundUtil.PlaySoundAsync(SoundUtil.WORLD_OBJECT_MARCHING, 1.0f);
    }

    /// <summary>The tap record of a hit by its object's name; none for a name of no known form or an object that is not cached.</summary>
    public OckInfo? CheckOckInfo(RaycastHit hit)
    {
        var name = hit.collider.gameObject.name;
        if (name == GroundName)
        {
            var mapId = logic.m_HexGrid?.GetCellByWorldPos(hit.point) ?? -1;
            return OckInfo.Create((int)LAND_BASE_TYPE.AREA, mapId, -1);
        }
        foreach (var (prefix, kind) in ObjectPrefixes)
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }
            if (!int.TryParse(GetIdString(name), NumberStyles.None, CultureInfo.InvariantCulture, out var mapId)
                || GetMapLand(mapId)?.landObject is not { } record)
            {
                return null;
            }
            return OckInfo.Create((int)kind, mapId, record.id);
        }
        if (name.StartsWith(PawnTeamGO.NamePrefix, StringComparison.Ordinal))
        {
            return long.TryParse(GetIdString(name), NumberStyles.None, CultureInfo.InvariantCulture, out var lineId)
                ? OckInfo.Create((int)LAND_BASE_TYPE.MARCH_UNITS, -1, lineId)
                : null;
        }
        return null;
    }

    /// <summary>The text after the "@" of an object name; empty unless the name has exactly one.</summary>
    public static string GetIdString(string name)
    {
        var parts = name.Split('@');
        return parts.Length == 2 ? parts[1] : string.Empty;
    }

    public void CleanSelect()
    {
        selectedLand = null;
        selectedLine = null;
    }

    /// <summary>Shows or hides the name plate of the selected cell.</summary>
    public void SetSelectLandNameActive(bool active) => selectedLand?.nameGo?.SetActive(active);

    /// <summary>The highlight on a cached cell, replacing the previous one.</summary>
    public void DrawSingleGrid(int mapId)
    {
        HideSingleGrid();
        if (GetMapLand(mapId) is not { } cell)
        {
            return;
        }
        var grid = new LandTempGridGo();
        grid.Init(cell);
        grid.SetArt(LandTempGridGo.Art);
        singleGridGo = grid;
        grid.CreateGameObject(null);
    }

    public void HideSingleGrid()
    {
        singleGridGo?.Recycle();
        singleGridGo = null;
    }

    /// <summary>The team object of the selected march while it is loaded and not recycled; the camera follows it.</summary>
    public GameObject? GetFollowGameObject() => selectedLine?.pawnTeamGo?.GetGameObject();

    /// <summary>The id of the selected march line; 0 when none is selected.</summary>
    public long GetSelectID() => selectedLine?.lineBase.id ?? 0;

    /// <summary>Selects the cached march of that id, none when no cached line has it.</summary>
    public void SetSelectPawnLine(long pawnLineId) => selectedLine = GetPawnLine(pawnLineId);

    /// <summary>
    /// The guide arrow on a cell (made as a placeholder when not cached). The arrow is loaded once; a request
    /// while it loads only moves the target, so the arrow comes up on the cell last asked for.
    /// </summary>
    public void SetGuideWorldGoCallBack(int mapId)
    {
        if (GetMapLandNullCreateVirtual(mapId) is not { } cell)
        {
            return;
        }
        if (_guideMapId != mapId && GetMapLand(_guideMapId) is { } previous)
        {
            // Only the last cell asked for may still take the arrow when its model arrives.
            previous.worldGuideShowBool = false;
        }
        _guideMapId = mapId;
        cell.worldGuideShowBool = true;
        if (GuideWorldGo != null)
        {
            cell.ShowGuideWorldGo();
            return;
        }
        if (_guideLoading)
        {
            return;
        }
        _guideLoading = true;
        guideLoader(GuideArrowArt, LoadGuideWorldGo, [mapId]);
    }

    /// <summary>The arrow's template has arrived: one arrow, shown on the cell last asked for.</summary>
    public void LoadGuideWorldGo(GameObject? template, LoadEventData data)
    {
        _guideLoading = false;
        if (template == null)
        {
            VGLog.Error("the guide arrow " + GuideArrowArt + " could not be loaded");
            return;
        }
        // A load that arrives after the map was left would put the arrow into another scene.
        if (!ReferenceEquals(logic.m_iGameThread.GetCurrentLogic(), logic))
        {
            return;
        }
        if (GuideWorldGo == null)
        {
            guideWorldGo = GameObject.Instantiate(template);
            guideWorldGo.name = GuideArrowArt;
            guideWorldGo.SetActive(false);
        }
        GetMapLand(_guideMapId)?.ShowGuideWorldGo();
    }
}
