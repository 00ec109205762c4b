/*
 * Replaces the world view with a flat map and turns a tap on it into a jump of the world camera.
 * Init binds the scene nodes and has to run before Show, which notes the focus and own cells,
 * swaps the cameras and sends request 3007. Handle reads the reply into the alliance lists and
 * calls Draw, a chain of template loads in which each load starts the next. OnClick decodes the
 * tapped object's name, calls Hide and then moves the camera. Draw, Step and Hide share a
 * generation number that makes late loads of an older drawing do nothing.
 */
using System.Globalization;
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game;
using Vorn.Game.Data;
using Vorn.Net;

/// <summary>
/// The overview of the whole world map inside the world scene, with its own camera: a flat picture of the map
/// on the map's own coordinates with the area labels and the icons of the own city, the alliance's cities, the
/// cell that was at the screen centre, the alliance's city and the miracle. While it shows, the world camera is
/// off and the cell cache neither holds nor streams cells. A tap on an icon or the map closes it and jumps there.
/// </summary>
public class MiniMap
{
    public const string TapPrefix = "minimap";
    /// <summary>
    /// Has the same three parts as an icon's name, so GetOckTarget accepts it; OnClick tests for
    /// "land" before it parses the third part, which is no number here.
    /// </summary>
    public const string SurfaceName = "minimap@land@land";
    public const int CenterMapId = 499000;

    /// <summary>The touched UI objects under which a tap on the mini map does nothing.</summary>
    public static readonly string[] BlockingUI = ["Button_hexagon", "Button_top_back", "eye_com"];

    /// <summary>
    /// The second parts GetOckTarget accepts. The spelling has to match what Draw passes to Name,
    /// "foucs" included, or taps on that icon are ignored.
    /// </summary>
    private static readonly string[] Kinds = ["self", "other", "foucs", "alliance", "miracle", "land"];

    public WorldMapLogic worldLogic;
    public MapLogic mapLogic;
    public bool IsShowMiniMap { get; internal set; }
    public bool isHaveAlliance;
    /// <summary>
    /// Runs parallel to cityMapIdList: index i in both is the same city, so entries are added and
    /// cleared together.
    /// </summary>
    public readonly List<long> cityIdList = new();
    public readonly List<int> cityMapIdList = new();
    public bool isHaveAllianceCity;
    public int allianceCityMapId;
    /// <summary>
    /// Holds the cells themselves, not their ids; an id that finds no cell is left out.
    /// </summary>
    public readonly List<HexCell> manorMapIdList = new();
    public int focusMapId;
    public int selfMapId;
    public Transform? areasParent, areasFlagParent, teammatesParent, selfParent, allianceParent, posParent, airshipParent;
    public Transform? bg, bgArt;
    public Transform? terrainParent;
    public Transform? cameraTrans;
    public Camera? camera;
    public Camera? worldCamera;
    /// <summary>
    /// False from Show until AllowClicks runs a second later; OnClick ignores taps until then.
    /// </summary>
    public bool canClick;
    /// <summary>
    /// The index doubles as the page of the label's "type" controller, so reordering the positions
    /// changes which label appears where.
    /// </summary>
    public readonly Vector3[] areaPosition;
    public int centerMapId;
    /// <summary>
    /// The height CellAt gives to icons in place of the cell's own; the miracle icon does not use
    /// it.
    /// </summary>
    public float zindex;
    public GameObject? allianceGo, miracleGo, selfGo, focusGo;
    public readonly List<GameObject> otherGoList = new();
    public readonly List<GameObject> areaInfoGoList = new();

    // Each drawing and each Hide start a new generation: a template from an older one makes no icon.
    private int _generation;

    public MiniMap(WorldMapLogic worldLogic, MapLogic mapLogic)
    {
        this.worldLogic = worldLogic;
        this.mapLogic = mapLogic;
        areaPosition =
        [
            new Vector3(667.7f, 0.5f, -558.8055f), new Vector3(750f, 0.5f, -427.5975f), new Vector3(834.6354f, 0.5f, -304.59f),
            new Vector3(428.8f, 0.5f, -244.5f), new Vector3(295.5f, 0.5f, -172.5f),
        ];
        centerMapId = CenterMapId;
        zindex = 0.5f;
    }

    /// <summary>Loads an icon template; tests complete the loads in the order they pick.</summary>
    internal Action<string, Action<GameObject?, LoadEventData>, object?[]?> LoadTemplate { get; set; } = VGResource.LoadGameObjectAsync;

    /// <summary>
    /// A node that is not found leaves its field null, and later steps skip it. Ends with the
    /// layers, both backgrounds and the map camera switched off.
    /// </summary>
    public void Init()
    {
        IsShowMiniMap = false;
        var root = worldLogic.miniMapParent;
        cameraTrans = root?.Find("Camera");
        camera = cameraTrans?.gameObject.GetComponent<Camera>();
        worldCamera = Camera.main;
        terrainParent = worldLogic.terrainParent;
        areasParent = root?.Find("areas");
        areasFlagParent = root?.Find("areasflag");
        teammatesParent = root?.Find("teammates");
        selfParent = root?.Find("self");
        posParent = root?.Find("pos");
        airshipParent = root?.Find("airship");
        allianceParent = root?.Find("alliance");
        bg = root?.Find("QuadLoginc");
        if (bg != null)
        {
            // Taps are recognised by object name alone, so without this rename a tap on the bare
            // map would match nothing.
            bg.gameObject.name = SurfaceName;
        }
        bgArt = root?.Find("bg_art");
        SetState(-1);
        bg?.gameObject.SetActive(false);
        bgArt?.gameObject.SetActive(false);
        cameraTrans?.gameObject.SetActive(false);
    }

    /// <summary>The visible layers: -1 none, 0 the icons, 1 the icons and the areas, 2 the icons but the members.</summary>
    public void SetState(int state)
    {
        // The flags follow the order of the layers array below: airship, alliance, self,
        // teammates, pos, areas, areasflag. In state 2, for example, index 3 is false, which hides
        // the teammates.
        bool[] on;
        switch (state)
        {
            case -1: on = [false, false, false, false, false, false, false]; break;
            case 0: on = [true, true, true, true, true, false, false]; break;
            case 1: on = [true, true, true, true, true, true, true]; break;
            case 2: on = [true, true, true, false, true, false, false]; break;
            // An unknown state leaves the layers as they are.
            default: return;
        }
        Transform?[] layers = [airshipParent, allianceParent, selfParent, teammatesParent, posParent, areasParent, areasFlagParent];
        for (var i = 0; i < layers.Length; i++)
        {
            layers[i]?.gameObject.SetActive(on[i]);
        }
    }

    public void Show()
    {
        canClick = false;
        // Taken once at opening, so the focus icon keeps marking where the world view stood.
        focusMapId = mapLogic.GetCenterHexIndex();
        selfMapId = CityInfo.Instance.CityHexIndex;
        mapLogic.CleanMapAllGameObject();
        terrainParent?.gameObject.SetActive(false);
        bg?.gameObject.SetActive(true);
        bgArt?.gameObject.SetActive(true);
        SetState(0);
        cameraTrans?.gameObject.SetActive(true);
        // Looks again only if Init found no main camera; a camera destroyed since then is still
        // referenced, hence the IsDestroyed test.
        worldCamera ??= Camera.main;
        if (worldCamera != null && !worldCamera.IsDestroyed)
        {
            worldCamera.enabled = false;
        }
        worldLogic.Scripts.MainVisibleUI(false);
        worldLogic.Scripts.OpenUI(UINewNames.UIMiniMap);
        // Has to be set before the reply is handled, because Draw and Step do nothing while it is
        // false.
        IsShowMiniMap = true;
        Request();
        if (CoroutineManager.Instance is { } routines)
        {
            routines.StartDelaySecondAction(AllowClicks, 1f);
        }
        else
        {
            EngineHost.Current.Timers.Add(1f, 1, _ => AllowClicks());
        }
    }

    private void AllowClicks() => canClick = true;

    /// <summary>3007, session 1, no body.</summary>
    public void Request() => worldLogic.SendMessage(new CNetMessage { MessageID = (int)E_MESSAGE.MINI_MAP, SessionID = 1 });

    /// <summary>The 3007 reply: the alliance, its members' cities, its city and its territory; then the drawing.</summary>
    public void Handle(CNetMessage msg)
    {
        // The body of a failed reply is not read; the lists keep their earlier content, which
        // Draw(false) ignores.
        if (msg.MessageStatus != 0)
        {
            VGLog.Error("mini map reply with status " + msg.MessageStatus + "; drawn without the alliance");
            Draw(false);
            return;
        }
        cityIdList.Clear();
        cityMapIdList.Clear();
        manorMapIdList.Clear();
        // The body is read strictly in sequence: alliance flag, city count, pairs of long id and
        // int map id, alliance city flag, its map id, cell count, cell ids. The later fields are
        // there only when the flag before them is 1.
        isHaveAlliance = msg.ReadByte() == 1;
        if (isHaveAlliance)
        {
            var n = msg.ReadInt();
            // Testing ReadFailed here ends the loop once the body runs out, however large the
            // count; a zero or negative count reads no city.
            for (var i = 0; i < n && !msg.ReadFailed; i++)
            {
                var cityId = msg.ReadLong();
                var cityMapId = msg.ReadInt();
                // Drops the whole pair for a negative map id or a cut-off record, which keeps the
                // two lists aligned.
                if (cityMapId >= 0 && !msg.ReadFailed)
                {
                    cityIdList.Add(cityId);
                    cityMapIdList.Add(cityMapId);
                }
            }
            isHaveAllianceCity = msg.ReadByte() == 1;
            if (isHaveAllianceCity && !msg.ReadFailed)
            {
                allianceCityMapId = msg.ReadInt();
                var k = msg.ReadInt();
                var cells = worldLogic.Cells;
                for (var i = 0; i < k && !msg.ReadFailed; i++)
                {
                    var id = msg.ReadInt();
                    if (!msg.ReadFailed && cells[id] is { } cell)
                    {
                        manorMapIdList.Add(cell);
                    }
                }
            }
        }
        // The lists may be partly filled by now; Draw(false) leaves them out of the picture.
        if (msg.ReadFailed)
        {
            VGLog.Error("mini map reply is shorter than its fields; drawn without the alliance");
            Draw(false);
            return;
        }
        Draw(true);
    }

    // ---- drawing -------------------------------------------------------------------------------------------

    /// <summary>Removes an earlier drawing's icons, then loads the templates one after the other; nothing while hidden.</summary>
    private void Draw(bool withAlliance)
    {
        // Covers a reply that arrives after the map was closed.
        if (!IsShowMiniMap)
        {
            return;
        }
        DestroyIcons();
        // Makes loads of an earlier drawing stale: if a second reply raises the number from 1 to
        // 2, a template requested under 1 returns without making an icon.
        var generation = ++_generation;
        // Copied because the members are drawn in a later callback, by which time the list may
        // have been refilled.
        var members = withAlliance ? cityMapIdList.ToList() : new List<int>();
        var allianceCity = withAlliance && isHaveAllianceCity ? allianceCityMapId : (int?)null;
        // Nested so that the loads run in a fixed order: labels, own city, members, focus,
        // alliance city if there is one, miracle.
        Step("minimap/area_info", generation, template =>
        {
            for (var i = 0; i < areaPosition.Length; i++)
            {
                // Labels get no tap name, and their layer is on only in state 1.
                var go = Icon(template, areaPosition[i], areasFlagParent, null, true);
                if (go.GetComponentInChildren<UIWorldPanel>()?.ui?.GetController("type") is { } type)
                {
                    type.SelectedIndex = i;
                }
                areaInfoGoList.Add(go);
            }
            Step("minimap/icon_self", generation, self =>
            {
                selfGo = Icon(self, CellAt(selfMapId), selfParent, Name("self", selfMapId), true);
                Step("minimap/icon_other", generation, other =>
                {
                    foreach (var id in members)
                    {
                        otherGoList.Add(Icon(other, CellAt(id), teammatesParent, Name("other", id), true));
                    }
                    Step("minimap/icon_focus", generation, focus =>
                    {
                        focusGo = Icon(focus, CellAt(focusMapId), posParent, Name("foucs", focusMapId), true);
                        // Both branches end in DrawMiracle, so the miracle does not depend on an
                        // alliance city.
                        if (allianceCity is { } city)
                        {
                            Step("minimap/icon_alliance", generation, alliance =>
                            {
                                allianceGo = Icon(alliance, CellAt(city), allianceParent, Name("alliance", city), true);
                                DrawMiracle(generation);
                            });
                        }
                        else
                        {
                            DrawMiracle(generation);
                        }
                    });
                });
            });
        });
    }

    /// <summary>
    /// Unlike the other icons, this one keeps the cell's own height and does not turn to the
    /// camera.
    /// </summary>
    private void DrawMiracle(int generation) => Step("minimap/icon_miracle", generation, miracle =>
    {
        miracleGo = Icon(miracle, GetPositionWithMapId(centerMapId), airshipParent, Name("miracle", centerMapId), false);
    });

    // A missing template ends the chain; one arriving for an older drawing or after Hide makes nothing.
    private void Step(string path, int generation, Action<GameObject> next) => LoadTemplate(path, (template, _) =>
    {
        if (generation != _generation || !IsShowMiniMap)
        {
            return;
        }
        // Later icons are lost too: without the focus template, the labels, own city and members
        // stay, but focus, alliance city and miracle are not drawn.
        if (template == null || template.IsDestroyed)
        {
            VGLog.Error("mini map icon template \"" + path + "\" is missing; the drawing stops there");
            return;
        }
        next(template);
    }, null);

    /// <summary>
    /// An id without a cell starts from the zero point, so its icon lands at (0, 0.5, 0) with the
    /// default height.
    /// </summary>
    private Vector3 CellAt(int mapId) => GetPositionWithMapId(mapId) with { Y = zindex };

    /// <summary>
    /// Cell 1234 of kind "self" gives "minimap@self@1234"; OnClick parses the number back with the
    /// same invariant culture.
    /// </summary>
    private static string Name(string kind, int mapId) => TapPrefix + "@" + kind + "@" + mapId.ToString(CultureInfo.InvariantCulture);

    private GameObject Icon(GameObject template, Vector3 position, Transform? layer, string? name, bool facesCamera)
    {
        var go = GameObject.Instantiate(template);
        go.SetActive(true);
        if (name != null)
        {
            go.name = name;
        }
        go.transform.position = position;
        go.transform.eulerAngles = new Vector3(90, 0, 0);
        if (layer != null)
        {
            // Attached after placing; true keeps the world position and rotation just set,
            // whatever the layer's own transform.
            go.transform.SetParent(layer, true);
        }
        if (facesCamera && camera != null)
        {
            (go.GetComponent<LookatCamera2>() ?? go.AddComponent<LookatCamera2>()).SetCamera(camera);
        }
        return go;
    }

    /// <summary>The centre of a cell; the zero point, with a debug error, for a map id below 1.</summary>
    public Vector3 GetPositionWithMapId(int mapId)
    {
        // The range test comes first, so the cells are not indexed with zero or a negative id.
        if (mapId < 1 || worldLogic.Cells[mapId] is not { } cell)
        {
            VGLog.DebugError("minimap mapId to position error! " + mapId);
            return Vector3.Zero;
        }
        return cell.pos;
    }

    // ---- taps ----------------------------------------------------------------------------------------------

    /// <summary>The tapped object's name when it is a mini map icon or the map surface, else none.</summary>
    public string? GetOckTarget(RaycastHit hit)
    {
        if (hit.collider == null)
        {
            return null;
        }
        var name = hit.collider.gameObject.name;
        // The name has to split into exactly three parts: "minimap@other@512" passes, while
        // "minimap@other" gives null.
        var parts = name.Split('@');
        return parts.Length == 3 && parts[0] == TapPrefix && Kinds.Contains(parts[1]) ? name : null;
    }

    public void OnClick(RaycastHit hit)
    {
        if (!canClick)
        {
            return;
        }
        var ui = EngineHost.Current.UIRoot;
        // Only a touched object whose own name is listed blocks the tap; other UI over the map
        // lets it through.
        if (ui.IsTouchOnUI && TouchedUIName(ui) is { } touched && BlockingUI.Contains(touched))
        {
            return;
        }
        if (GetOckTarget(hit) is not { Length: > 0 } target)
        {
            return;
        }
        var parts = target.Split('@');
        // Runs before the jump so the world camera is on again, and closes the map even if no cell
        // is found afterwards.
        Hide();
        if (parts[1] != "land")
        {
            if (int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                worldLogic.MoveCameraToCityIndex(id);
            }
            return;
        }
        if (worldLogic.m_HexGrid is { } grid)
        {
            var cell = grid.GetCellByWorldPos(hit.point);
            // Zero or less counts as no cell: the map closes and the camera stays.
            if (cell > 0)
            {
                worldLogic.MoveCameraToCityIndex(cell);
            }
        }
    }

    // The UI object under the finger: the one the held touch went down on, else the one under the pointer.
    private static string? TouchedUIName(UIRoot ui) => (ui.GetTouchTarget(0) ?? ui.HitTest(ui.LastPointer))?.Name;

    public void Hide()
    {
        IsShowMiniMap = false;
        // The flag alone would not do: if Show runs again before an old load returns, the flag is
        // true again, and only the number tells the old load apart.
        _generation++;
        worldLogic.Scripts.HideUI(UINewNames.UIMiniMap);
        worldLogic.Scripts.MainVisibleUI(true);
        terrainParent?.gameObject.SetActive(true);
        bg?.gameObject.SetActive(false);
        bgArt?.gameObject.SetActive(false);
        SetState(-1);
        cameraTrans?.gameObject.SetActive(false);
        if (worldCamera != null && !worldCamera.IsDestroyed)
        {
            worldCamera.enabled = true;
        }
        // Show emptied the world map, so the cells around the screen centre and the march lines
        // are requested anew.
        mapLogic.CleanMapAllGameObject();
        mapLogic.RequestMap(mapLogic.GetCenterAreaMapIdList(10), 1);
        mapLogic.RequestPawnLine(20);
        DestroyIcons();
    }

    private void DestroyIcons()
    {
        foreach (var go in new[] { allianceGo, miracleGo, selfGo, focusGo }.Concat(otherGoList).Concat(areaInfoGoList))
        {
            if (go != null && !go.IsDestroyed)
            {
                // Detached first, so the layer no longer holds the icon whenever the destruction
                // takes effect.
                go.transform.SetParent(null, true);
                GameObject.Destroy(go);
            }
        }
        // Dropping the references lets Draw and Hide both call this in any order without handling
        // an icon twice.
        allianceGo = miracleGo = selfGo = focusGo = null;
        otherGoList.Clear();
        areaInfoGoList.Clear();
    }
}
