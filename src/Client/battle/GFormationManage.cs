/*
 * Runs the formation ground from show to hide. ShowFormationGround loads the template; its
 * callback fills landList from the tiles' HexComp positions, takes over the main camera and only
 * then reports back. Script calls address a land by (x, y) and are handed on to its FormationLand,
 * while taps set currentLand, call the script pages through Util.CallMethod and move a selection
 * marker. HideFormationGround gives the camera back before it destroys the ground. A built ground
 * must be hidden before the next show, since a new build overwrites formationGo and the saved
 * camera pose.
 */
using System.Numerics;
using Stavix;
using Vorn.Engine;
using Vorn.Game;
using Vorn.Game.UI;

/// <summary>
/// The formation ground of a scene logic: a field of 5 by 4 hexagonal lands placed far from the scene at
/// (1000, 1000, 1000), on which the scripts' formation page puts troops and the core. While it shows, the main
/// camera hangs under its "camera_point", orthographic and unable to pan or zoom, and the logic hands it every tap.
/// The city and world map logics make a new one at each load of their scene. Main thread only.
/// </summary>
public class GFormationManage
{
    public const string GroundPath = "ArtResources/Models/others/Formation/Prefab/formation";
    public const string SelectedPath = "ArtResources/Models/others/Formation/Prefab/selection_effect";
    public const string SelectedCenterPath = "ArtResources/Models/others/Formation/Prefab/selection_effect_core";
    public const string HexgonName = "hexgon";
    public const string CameraPointName = "camera_point";
    public const string HexTag = "Hex";
    public const int Columns = 5;
    public const int Rows = 4;
    /// <summary>
    /// Zero-based cell of the core: third column, second row. It is left out when the lands are
    /// locked or tinted together.
    /// </summary>
    public const int CenterX = 2;
    public const int CenterY = 1;

    public static readonly Vector3 GroundPosition = new(1000, 1000, 1000);
    /// <summary>
    /// Camera positions relative to camera_point, one for editing and one for viewing;
    /// SetCameraState picks the position and the matching orthographic size by editMode.
    /// </summary>
    public static readonly Vector3 EditCameraPosition = new(-0.1f, 0.12f, 0);
    public static readonly Vector3 ViewCameraPosition = new(-1.1f, 0.63f, 0);
    public const float EditCameraSize = 4.37f;
    public const float ViewCameraSize = 4.5f;

    public LogicBase? m_logic;
    /// <summary>
    /// Indexed [x, y], 20 cells in all. A cell is null before the first build and wherever the
    /// template has no valid tile, so access goes through GetLand, CenterLand or ForEachLand, whose
    /// users skip nulls.
    /// </summary>
    internal FormationLand?[,] landList = new FormationLand?[Columns, Rows];
    /// <summary>
    /// The land chosen last by a tap or a guide call. The click handlers and the selection markers
    /// read it, so it must be set before they run.
    /// </summary>
    internal FormationLand? currentLand;
    public bool isShow;
    public bool editMode;
    /// <summary>
    /// Read when a lock or plus marker is requested, to load it inactive, and at a tap, to refuse
    /// an empty land.
    /// </summary>
    public bool isFull;
    public bool isFuncPanelShow;
    /// <summary>
    /// While false, taps on lands and detail panels only bring up the failure message.
    /// </summary>
    public bool isFreeTroop = true;
    public bool isHasCore = true;
    public bool detailsShow = true;
    internal GameObject? formationGo;
    internal GameObject? mainCamera;
    internal GameObject? cameraPanel;
    internal Transform? mainCameraParent;
    /// <summary>
    /// World position, world Euler angles and local scale of the camera before it was taken, valid
    /// only while _cameraTaken is true.
    /// </summary>
    internal Vector3 mainPos;
    internal Vector3 mainQua;
    internal Vector3 mainSca;
    internal float zoomMin;
    internal float zoomMax;
    internal Action? InitFinished;
    internal TouchCamera? cameraCom;
    internal GameObject? selectedEffect;
    internal GameObject? selectedCenterEffect;

    // The number of the latest show; a ground that arrives for an earlier one (or after a hide) is not built.
    private int _showRequest;
    // Whether the camera was taken, so a hide before the ground arrived restores nothing it never changed.
    private bool _cameraTaken;
    /// <summary>
    /// True while the marker's template is loading, so that quick taps do not start a second load
    /// and make two markers.
    /// </summary>
    private bool _selectedLoading;
    private bool _selectedCenterLoading;

    public GFormationManage(LogicBase logic)
    {
        m_logic = logic;
    }

    public static GFormationManage Create(LogicBase logic) => new(logic);

    /// <summary>The land at (x, y), none outside the field or before the ground was built.</summary>
    public FormationLand? GetLand(int x, int y) => x is >= 0 and < Columns && y is >= 0 and < Rows ? landList[x, y] : null;

    private FormationLand? CenterLand => landList[CenterX, CenterY];

    // ---- show, cut, hide ------------------------------------------------------------------------------------

    public void ShowFormationGround(bool edit, Action? initFinished)
    {
        // These are set at once, before the ground exists; until it arrives, GetLand finds nothing
        // on a first show. The callback runs only after a completed build, not when the template
        // fails to load or a hide or newer show overtakes this one.
        editMode = edit;
        InitFinished = initFinished;
        isShow = true;
        var request = ++_showRequest;
        VGResource.LoadGameObjectAsync(GroundPath, (template, _) => LoadFormationGround(template, request), Array.Empty<object?>());
    }

    private void LoadFormationGround(GameObject? template, int request)
    {
        if (request != _showRequest || !isShow)
        {
            // Hidden (or shown again) meanwhile: the late ground is not built and the camera stays as it is.
            return;
        }
        if (template == null)
        {
            VGLog.Error("formation ground: the template {0} could not be loaded", GroundPath);
            return;
        }
        formationGo = GameObject.Instantiate(template);
        formationGo.transform.position = GroundPosition;
        landList = new FormationLand?[Columns, Rows];
        var hexgon = formationGo.transform.Find(HexgonName);
        if (hexgon == null)
        {
            VGLog.Error("formation ground: the template has no child \"{0}\"; it has no lands", HexgonName);
        }
        else
        {
            foreach (var child in hexgon.Children)
            {
                var hex = child.gameObject.GetComponent<HexComp>();
                // A tile without a HexComp gets -1 and so fails the range check below. Rounding
                // absorbs small float errors: a stored 1.9999 still means column 2.
                var x = hex == null ? -1 : (int)MathF.Round(hex.HexPosition.X);
                var y = hex == null ? -1 : (int)MathF.Round(hex.HexPosition.Y);
                if (x is < 0 or >= Columns || y is < 0 or >= Rows)
                {
                    VGLog.Error("formation ground: the land \"{0}\" has no position within 5 by 4 ({1}, {2}); it is skipped", child.name, x, y);
                    continue;
                }
                var land = new FormationLand(x, y, child.gameObject);
                landList[x, y] = land;
                // In edit mode the lands except the core at (2, 1) get a lock marker. In view mode
                // they keep the type Lock they are created with, but with neither marker nor tint.
                if (editMode && !(x == CenterX && y == CenterY))
                {
                    land.LockLand(isFull);
                }
            }
        }
        // The camera is taken before the callback, so that script code run by it finds the lands
        // filled and the view already in place.
        SetFormationCamera();
        InitFinished?.Invoke();
    }

    private void SetFormationCamera()
    {
        // When the camera point or the main camera is missing, _cameraTaken stays false, and the
        // later hide leaves the camera alone.
        var point = formationGo?.transform.Find(CameraPointName);
        if (point == null)
        {
            VGLog.Error("formation ground: the template has no child \"{0}\"; the camera stays where it is", CameraPointName);
            return;
        }
        var camera = Camera.main;
        if (camera == null)
        {
            VGLog.Error("formation ground: there is no main camera to show it with");
            return;
        }
        mainCamera = camera.gameObject;
        cameraCom = mainCamera.GetComponent<TouchCamera>();
        // The limits, parent and pose must be read before the camera is hung under the point,
        // because the steps below overwrite them. The 0 used without a TouchCamera is not written
        // back, as the restore needs the same component.
        zoomMin = cameraCom?.CamZoomMin ?? 0;
        zoomMax = cameraCom?.CamZoomMax ?? 0;
        mainCameraParent = mainCamera.transform.parent;
        mainPos = mainCamera.transform.position;
        mainQua = mainCamera.transform.eulerAngles;
        mainSca = mainCamera.transform.localScale;
        // Must be set before SetCameraState, which returns at once while it is false.
        _cameraTaken = true;
        mainCamera.transform.SetParent(point, true);
        SetCameraState();
        if (cameraCom != null)
        {
            cameraCom.PositionLocked = true;
            // With the minimum raised to the maximum there is no zoom range left; SetMainCamera
            // puts both saved limits back.
            cameraCom.CamZoomMin = cameraCom.CamZoomMax;
        }
        if (m_logic is WorldMapLogic)
        {
            cameraPanel = mainCamera.transform.Find("Plane")?.gameObject;
            cameraPanel?.SetActive(false);
        }
    }

    /// <summary>
    /// Shared by the first show and by CutFormationGround, which changes the mode without taking
    /// the camera again. The pose is relative to camera_point, so identity rotation makes the
    /// camera look the way the point does.
    /// </summary>
    private void SetCameraState()
    {
        if (!_cameraTaken || mainCamera is not { IsDestroyed: false })
        {
            return;
        }
        mainCamera.transform.localPosition = editMode ? EditCameraPosition : ViewCameraPosition;
        mainCamera.transform.localRotation = Quaternion.Identity;
        mainCamera.transform.localScale = Vector3.One;
        if (mainCamera.GetComponent<Camera>() is { } camera)
        {
            camera.orthographic = true;
            camera.orthographicSize = editMode ? EditCameraSize : ViewCameraSize;
        }
    }

    public void CutFormationGround(bool edit, Action? cutFinished)
    {
        // The mode being left decides how the lands look, so it is read before editMode is
        // overwritten. Cutting from edit to view clears the lands and tints them open without
        // markers; cutting from view to edit clears them and loads the locks. The ground is not
        // loaded again, so the callback runs before this method returns.
        var fromEdit = editMode;
        ForEachLand(land => land.Clear());
        if (fromEdit)
        {
            InitColorLand();
        }
        else
        {
            InitLockLand();
        }
        editMode = edit;
        SetCameraState();
        isShow = true;
        HideSelectedEffect();
        cutFinished?.Invoke();
    }

    private void InitClearLand() => ForEachLand(land => land.Clear());

    private void InitLockLand() => ForEachLand(land =>
    {
        if (!IsCenter(land))
        {
            land.LockLand(isFull);
        }
    });

    private void InitColorLand() => ForEachLand(land =>
    {
        if (!IsCenter(land))
        {
            // Only the tint changes: after Clear the type stays Lock, so these lands ignore taps
            // until a script call opens or fills them.
            land.SetLandBaseColor(FormationLand.OpenColor);
        }
    });

    public void HideFormationGround()
    {
        // Raising the number makes a ground still loading arrive as outdated. The camera must
        // leave before DestroyAll, because it hangs inside the ground and would be destroyed along
        // with it. editMode and isHasCore keep their values for the next show.
        _showRequest++;
        SetMainCamera();
        DestroyAll();
        InitFinished = null;
        isShow = false;
        detailsShow = true;
        isFull = false;
        isFreeTroop = true;
    }

    private void SetMainCamera()
    {
        if (!_cameraTaken)
        {
            return;
        }
        // Cleared first, so a second hide does not put an old pose back on a camera that has moved
        // since.
        _cameraTaken = false;
        if (cameraCom is { IsDestroyed: false })
        {
            cameraCom.CamZoomMin = zoomMin;
            cameraCom.CamZoomMax = zoomMax;
        }
        if (mainCamera is { IsDestroyed: false })
        {
            if (mainCamera.GetComponent<Camera>() is { } camera)
            {
                camera.orthographic = false;
            }
            // The camera goes to the top level when it had no parent or the parent has been
            // destroyed. Reparenting comes before the pose, since the saved scale is relative to
            // the old parent.
            mainCamera.transform.SetParent(mainCameraParent is { gameObject.IsDestroyed: false } ? mainCameraParent : null, true);
            mainCamera.transform.position = mainPos;
            mainCamera.transform.eulerAngles = mainQua;
            mainCamera.transform.localScale = mainSca;
        }
        if (cameraCom is { IsDestroyed: false })
        {
            // The lock is released only once the pose is restored.
            cameraCom.PositionLocked = false;
        }
        if (m_logic is WorldMapLogic && cameraPanel is { IsDestroyed: false })
        {
            cameraPanel.SetActive(true);
        }
    }

    private void DestroyAll()
    {
        if (formationGo != null)
        {
            GameObject.Destroy(formationGo);
            formationGo = null;
        }
        // Each land also drops its pending standing object here. landList keeps the emptied lands,
        // of type Lock with id -1, until the next build replaces the array.
        ForEachLand(land => land.Destroy());
        if (selectedEffect != null)
        {
            GameObject.Destroy(selectedEffect);
            selectedEffect = null;
        }
        if (selectedCenterEffect != null)
        {
            GameObject.Destroy(selectedCenterEffect);
            selectedCenterEffect = null;
        }
    }

    // ---- the scripts' land operations ----------------------------------------------------------------------

    public void UnLockLandByPos(int x, int y) => GetLand(x, y)?.UnlockLand(x, y, isFull);

    /// <summary>
    /// As in the other calls by position, coordinates outside the field or a missing tile make this
    /// a no-op.
    /// </summary>
    public void UnLockNullLandByPos(int x, int y) => GetLand(x, y)?.UnlockLandNull(x, y);

    public void SetArmyLandByPos(int x, int y, long officerID, int armyID) => GetLand(x, y)?.SetModelLand(x, y, officerID, armyID);

    /// <summary>
    /// A null panel is ignored here, so this call cannot take a panel away. The panel follows
    /// detailsShow, so one hung while details are hidden starts out hidden.
    /// </summary>
    public void SetOfficerUIDetails(int x, int y, GameObject? uiPanel)
    {
        if (uiPanel == null || GetLand(x, y) is not { } land)
        {
            return;
        }
        uiPanel.SetActive(detailsShow);
        land.SetOfficerUIDetails(uiPanel);
    }

    public GameObject? GetOfficerUIPanel(int x, int y) => GetLand(x, y)?.DetailsGo;

    public void SetDetailsPanelVisible(bool visible)
    {
        detailsShow = visible;
        ForEachLand(land =>
        {
            // The pattern covers both types before the && applies, so for Full and Center alike
            // the panel must exist and not be destroyed.
            if (land.LandType is FormationLandType.Full or FormationLandType.Center && land.DetailsGo is { IsDestroyed: false } panel)
            {
                panel.SetActive(visible);
            }
        });
    }

    public void SetHurtEffect(int x, int y) => GetLand(x, y)?.SetHurtEffect();

    public void SetEnterEffect(int x, int y) => GetLand(x, y)?.SetEnterEffect();

    public void SetCenterLand(string artRes, long id) => CenterLand?.SetCenterModelLand(artRes, id);

    public void SetCenterTag() => CenterLand?.SetCoreTag();

    /// <summary>
    /// The land stays of type Center with its id; only the model gives way to the star and the
    /// panel goes.
    /// </summary>
    public void RemoveCenterLand() => CenterLand?.RemoveCore();

    public void RemoveArmyLand(int x, int y) => GetLand(x, y)?.RemoveLand();

    /// <summary>
    /// Only lands of type Empty are touched, so lock markers, troops and the core keep their state.
    /// A marker still loading is not reached either; it appears as its own request asked.
    /// </summary>
    public void LockAndPlusGoVisible(bool visible) => ForEachLand(land =>
    {
        if (land.LandType == FormationLandType.Empty && land.UpSideGo is { IsDestroyed: false } marker)
        {
            marker.SetActive(visible);
        }
    });

    public void HideAllLockAndPlusGo() => LockAndPlusGoVisible(false);

    public void ShowAllLockAndPlusGo() => LockAndPlusGoVisible(true);

    public void SetFormationFull(bool full)
    {
        isFull = full;
        LockAndPlusGoVisible(!full);
    }

    /// <summary>
    /// Clears the troops and leaves locked, empty and core lands alone. In edit mode each cleared
    /// land gets its plus marker back and the script's panel check runs; in view mode it stays
    /// Empty and bare.
    /// </summary>
    public void RefreshInitGround()
    {
        ForEachLand(land =>
        {
            if (land.LandType != FormationLandType.Full)
            {
                return;
            }
            land.Init();
            if (editMode)
            {
                land.UnlockLand(isFull);
                CheckFuctionPanelVisible();
                isFuncPanelShow = false;
            }
        });
        HideSelectedEffect();
    }

    /// <summary>
    /// -1 stands both for no land chosen and for a chosen land that has since been cleared.
    /// </summary>
    public long GetCurrentInfoID() => currentLand?.InfoID ?? -1;

    // ---- taps --------------------------------------------------------------------------------------------

    public void CheckFuctionPanelVisible()
    {
        Util.CallMethod("UIFormationPageMgr", "CheckFuncPanel");
        HideSelectedEffect();
    }

    /// <summary>
    /// The markers are only deactivated, so the next selection can move and show them again without
    /// a load.
    /// </summary>
    public void HideSelectedEffect()
    {
        if (selectedEffect is { IsDestroyed: false })
        {
            selectedEffect.SetActive(false);
        }
        if (selectedCenterEffect is { IsDestroyed: false })
        {
            selectedCenterEffect.SetActive(false);
        }
    }

    public void OnClickLand(RaycastHit hit)
    {
        if (!isFreeTroop)
        {
            ShowFailed();
            return;
        }
        // Runs before isFuncPanelShow is read, so a change the script makes to the flag during the
        // call counts for this very tap. It also hides the old marker, which is why a tap beside
        // the tiles clears the selection.
        CheckFuctionPanelVisible();
        if (isFuncPanelShow || hit.gameObject.tag != HexTag || hit.gameObject.GetComponent<HexComp>() is not { } hex)
        {
            return;
        }
        var x = (int)MathF.Round(hex.HexPosition.X);
        var y = (int)MathF.Round(hex.HexPosition.Y);
        if (GetLand(x, y) is not { } land)
        {
            return;
        }
        // Lock lands match no case, nor does an empty land once the formation is full; currentLand
        // then keeps its earlier value.
        switch (land.LandType)
        {
            case FormationLandType.Center:
                currentLand = land;
                ClickCenterModel();
                CheckCenterSelectedEffect();
                break;
            case FormationLandType.Full:
                currentLand = land;
                ClickFullLand();
                CheckSelectedEffect();
                break;
            case FormationLandType.Empty when !isFull:
                currentLand = land;
                Util.CallMethod("UIFormationPageMgr", "SetUpOfficer", x, y);
                CheckSelectedEffect();
                break;
        }
    }

    /// <summary>
    /// Unlike a tap on a tile, this neither runs the script's panel check nor looks at
    /// isFuncPanelShow. Whatever is not the core is treated as a full land.
    /// </summary>
    public void OnClickDetailsPanel(int x, int y)
    {
        if (GetLand(x, y) is not { } land)
        {
            return;
        }
        if (!isFreeTroop)
        {
            ShowFailed();
            return;
        }
        currentLand = land;
        if (land.LandType == FormationLandType.Center)
        {
            ClickCenterModel();
            CheckCenterSelectedEffect();
        }
        else
        {
            ClickFullLand();
            CheckSelectedEffect();
        }
    }

    /// <summary>
    /// In view mode the core does not call the scripts, though a tap still marks it, since the
    /// callers place the marker afterwards.
    /// </summary>
    public void ClickCenterModel()
    {
        if (currentLand == null || !editMode)
        {
            return;
        }
        if (isHasCore)
        {
            Util.CallMethod("UIFormationPageMgr", "ShowFuncPanel", currentLand.PosX, currentLand.PosY);
        }
        else
        {
            Util.CallMethod("UIFormationPageMgr", "SetUpCore");
        }
    }

    private void ClickFullLand()
    {
        if (currentLand == null)
        {
            return;
        }
        // The two script functions take their arguments in different order: ShowFuncPanel gets x,
        // y, id, while OnClickLegion gets id, x, y.
        if (editMode)
        {
            Util.CallMethod("UIFormationPageMgr", "ShowFuncPanel", currentLand.PosX, currentLand.PosY, currentLand.InfoID);
        }
        else
        {
            Util.CallMethod("FormationManager", "OnClickLegion", currentLand.InfoID, currentLand.PosX, currentLand.PosY);
        }
    }

    /// <summary>
    /// Chooses a land without a tap, so that GuideClickFullLand can then act on it; neither call
    /// places a marker or checks isFreeTroop. An invalid position keeps the earlier choice.
    /// </summary>
    public void GuidePosXYOfficer(int x, int y)
    {
        if (GetLand(x, y) is { } land)
        {
            currentLand = land;
        }
    }

    public void GuideClickFullLand() => ClickFullLand();

    private static void ShowFailed() => UIPopupMsg.Instance.ShowAnew(Language.Get("FORMATION_FAILED"));

    // ---- selection markers ---------------------------------------------------------------------------------

    private void CheckSelectedEffect()
    {
        // A marker already made is moved; otherwise one load is started. If another land of this
        // kind is tapped before it arrives, MakeMarker uses currentLand at arrival, so the marker
        // lands on the later choice.
        if (selectedEffect is { IsDestroyed: false })
        {
            PlaceMarker(selectedEffect);
        }
        else if (!_selectedLoading)
        {
            _selectedLoading = true;
            VGResource.LoadGameObjectAsync(SelectedPath, LoadSelectedEffectCallBack, Array.Empty<object?>());
        }
    }

    private void CheckCenterSelectedEffect()
    {
        if (selectedCenterEffect is { IsDestroyed: false })
        {
            PlaceMarker(selectedCenterEffect);
        }
        else if (!_selectedCenterLoading)
        {
            _selectedCenterLoading = true;
            VGResource.LoadGameObjectAsync(SelectedCenterPath, LoadCenterSelectedEffectCallBack, Array.Empty<object?>());
        }
    }

    private void LoadSelectedEffectCallBack(GameObject? template, LoadEventData data)
    {
        // Cleared whether or not the template arrived, so after a failed load the next tap tries
        // again.
        _selectedLoading = false;
        selectedEffect = MakeMarker(template);
    }

    private void LoadCenterSelectedEffectCallBack(GameObject? template, LoadEventData data)
    {
        _selectedCenterLoading = false;
        selectedCenterEffect = MakeMarker(template);
    }

    // A marker arriving once the ground is gone has nothing to mark.
    private GameObject? MakeMarker(GameObject? template)
    {
        if (template == null || formationGo == null || currentLand == null)
        {
            return null;
        }
        var marker = GameObject.Instantiate(template);
        marker.transform.position = currentLand.GetLandPosition();
        return marker;
    }

    private void PlaceMarker(GameObject marker)
    {
        if (currentLand != null)
        {
            marker.transform.position = currentLand.GetLandPosition();
        }
        // HideSelectedEffect may have switched the marker off, so moving it alone would not show
        // it.
        if (!marker.activeSelf)
        {
            marker.SetActive(true);
        }
    }

    private void ForEachLand(Action<FormationLand> action)
    {
        for (var x = 0; x < Columns; x++)
        {
            for (var y = 0; y < Rows; y++)
            {
                if (landList[x, y] is { } land)
                {
                    action(land);
                }
            }
        }
    }

    private static bool IsCenter(FormationLand land) => land.PosX == CenterX && land.PosY == CenterY;
}
