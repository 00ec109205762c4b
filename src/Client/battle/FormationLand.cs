/*
 * Keeps the state of one hexagonal tile and builds what is seen on it. The methods that change
 * what the land holds set its type before they call LoadUpside, because the load's callback reads
 * the type at arrival to choose rotation, layer and scale. Init, Clear and Destroy take things
 * down through DestroyOwn, which resets the id to -1 and, by raising the request number, cancels a
 * standing object still loading. Placing and tinting go through GetLandGo, which finds the tile
 * again by its coordinates when the cached object is gone.
 */
using System.Numerics;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Data;

/// <summary>
/// One land of the formation ground: a hexagonal tile of the ground asset at (x, y) with its type, its tint, the one
/// object standing on it (lock or plus marker, troop model, the core's model or star), the detail panel the scripts
/// hang over it and the hurt marker. Standing objects arrive through asynchronous loads; only the latest request is
/// placed, so a slow earlier load never covers a later choice. Main thread only.
/// </summary>
public class FormationLand
{
    public const string LockEffect = "ArtResources/Models/others/Formation/Prefab/lock_effect";
    public const string AddEffect = "ArtResources/Models/others/Formation/Prefab/add_effect";
    public const string CoreStar = "ArtResources/Models/others/Formation/Prefab/core_unit_star";
    public const string HurtEffect = "ArtResources/Models/others/Formation/Prefab/hurt_effect";
    public const string EnterEffect = "ArtResources/Models/others/Formation/Prefab/enter_field";
    public const string NoShadowLayer = "NoCastShadow";

    public static readonly UIColor LockColor = new(31, 30, 29, 104);
    public static readonly UIColor OpenColor = new(198, 108, 42, 127);

    /// <summary>
    /// Pose of the detail panel relative to the tile, chosen by land type in SetOfficerUIDetails.
    /// The core's panel has about 1.8 times the scale of the others (0.0046 against 0.00255).
    /// </summary>
    public static readonly Vector3 CenterPanelAngles = new(39.5f, 135.599f, -8.51f);
    public static readonly Vector3 CenterPanelPosition = new(0.45f, 2.23f, 0.28f);
    public const float CenterPanelScale = 0.0046f;
    public static readonly Vector3 PanelAngles = new(39.5f, -134.4f, -8.3f);
    public static readonly Vector3 PanelPosition = new(0.66f, 1.39f, -0.34f);
    public const float PanelScale = 0.00255f;

    /// <summary>
    /// -1 in both coordinates means no position; GetLandGo then gives up instead of searching the
    /// ground.
    /// </summary>
    private int pos_x = -1;
    private int pos_y = -1;
    private FormationLandType m_landtype = FormationLandType.Lock;
    private GameObject? m_landGo;
    private GameObject? m_upsideGo;
    private GameObject? m_detailsGo;
    private GameObject? m_hurtGo;
    /// <summary>
    /// DestroyOwn sets this to -1, while RemoveLand and SetCoreTag set it to 0, so both values
    /// occur on a land that holds nobody.
    /// </summary>
    private long m_infoID;

    // The number of the latest standing-object request; an arrival of any other is dropped.
    private int _upsideRequest;

    /// <summary>
    /// The tile may be null; GetLandGo then looks it up by (x, y) at first use.
    /// </summary>
    public FormationLand(int x, int y, GameObject? land)
    {
        pos_x = x;
        pos_y = y;
        m_landGo = land;
    }

    public int PosX { get => pos_x; set => pos_x = value; }

    public int PosY { get => pos_y; set => pos_y = value; }

    public FormationLandType LandType { get => m_landtype; set => m_landtype = value; }

    public GameObject? UpSideGo { get => m_upsideGo; set => m_upsideGo = value; }

    public GameObject? DetailsGo { get => m_detailsGo; set => m_detailsGo = value; }

    public GameObject? LandGo { get => m_landGo; set => m_landGo = value; }

    public long InfoID { get => m_infoID; set => m_infoID = value; }

    /// <summary>The hurt marker placed last.</summary>
    public GameObject? HurtGo => m_hurtGo;

    public void LockLand(bool isfull)
    {
        m_landtype = FormationLandType.Lock;
        SetLandBaseColor(LockColor);
        LoadUpside(LockEffect, isfull);
    }

    public void UnlockLand(int x, int y, bool isfull)
    {
        pos_x = x;
        pos_y = y;
        UnlockLand(isfull);
    }

    /// <summary>
    /// A full formation keeps the plus marker inactive rather than leaving it out, so it can be
    /// shown later through UpSideGo without another load.
    /// </summary>
    public void UnlockLand(bool isfull)
    {
        m_landtype = FormationLandType.Empty;
        SetLandBaseColor(OpenColor);
        LoadUpside(AddEffect, isfull);
    }

    /// <summary>
    /// Opens the land without a marker. DestroyUpside also raises the request number, so a lock
    /// marker still loading cannot appear on the opened land.
    /// </summary>
    public void UnlockLandNull(int x, int y)
    {
        pos_x = x;
        pos_y = y;
        m_landtype = FormationLandType.Empty;
        DestroyUpside();
        SetLandBaseColor(OpenColor);
    }

    public void SetModelLand(int x, int y, long officerID, int armyID)
    {
        m_infoID = officerID;
        m_landtype = FormationLandType.Full;
        SetLandBaseColor(OpenColor);
        // Type and id are already set here, so for an unknown troop the land stays Full with this
        // officer's id and only the model is missing.
        if (!CityInfo.Instance.DirArmyProtoBase.TryGetValue(armyID, out var proto) || string.IsNullOrEmpty(proto.ModleName))
        {
            // Nothing to show for a troop the table does not know; what stood there before goes.
            VGLog.Error("formation land ({0}, {1}): no army base prototype {2} with a model; the land shows no troop", x, y, armyID);
            pos_x = x;
            pos_y = y;
            DestroyUpside();
            return;
        }
        SetModelByArt(x, y, proto.ModleName);
    }

    /// <summary>
    /// Leaves type and tint alone, so the model is placed by the rules of the type already set:
    /// turned for Full or Center, scaled to 0.1 for Empty.
    /// </summary>
    public void SetModelByArt(int x, int y, string art)
    {
        pos_x = x;
        pos_y = y;
        LoadUpside(art, false);
    }

    public void SetCenterModelLand(string art)
    {
        m_landtype = FormationLandType.Center;
        SetLandBaseColor(OpenColor);
        LoadUpside(art, false);
    }

    public void SetCenterModelLand(string art, long id)
    {
        m_infoID = id;
        SetCenterModelLand(art);
    }

    public void SetCoreTag()
    {
        m_landtype = FormationLandType.Center;
        m_infoID = 0;
        RemoveCore();
    }

    /// <summary>
    /// Swaps the core's model for the star but keeps type and id; SetCoreTag resets those first and
    /// then comes through here.
    /// </summary>
    public void RemoveCore()
    {
        DestroyDetails();
        LoadUpside(CoreStar, false);
    }

    /// <summary>
    /// The panel goes at once, but the troop model stays until the plus marker has loaded and
    /// replaces it.
    /// </summary>
    public void RemoveLand()
    {
        m_landtype = FormationLandType.Empty;
        m_infoID = 0;
        DestroyDetails();
        LoadUpside(AddEffect, false);
    }

    public void SetOfficerUIDetails(GameObject? uipanel)
    {
        // Handing in the panel that already hangs here only poses it again; a different one, or
        // null, destroys the old panel first.
        if (m_detailsGo != uipanel)
        {
            DestroyDetails();
        }
        if (uipanel == null)
        {
            return;
        }
        var land = GetLandGo();
        if (land != null)
        {
            uipanel.transform.SetParent(land.transform, false);
        }
        // The pose follows the type at this moment, so the type must be set before the panel is
        // hung; a later change of type does not move it.
        var center = m_landtype == FormationLandType.Center;
        uipanel.transform.localEulerAngles = center ? CenterPanelAngles : PanelAngles;
        uipanel.transform.localPosition = center ? CenterPanelPosition : PanelPosition;
        uipanel.transform.localScale = new Vector3(center ? CenterPanelScale : PanelScale);
        m_detailsGo = uipanel;
    }

    public void SetHurtEffect() => VGResource.LoadGameObjectAsync(HurtEffect, LoadHurtCallback, Array.Empty<object?>());

    public void SetEnterEffect() => VGResource.LoadGameObjectAsync(EnterEffect, LoadEnterCallback, Array.Empty<object?>());

    /// <summary>The world position of the land object, found again first when it is missing; the origin without one.</summary>
    public Vector3 GetLandPosition() => GetLandGo()?.transform.position ?? Vector3.Zero;

    /// <summary>
    /// Does nothing when the tile, its renderer or the material is missing. Byte channels become
    /// fractions: OpenColor (198, 108, 42, 127) turns into about (0.78, 0.42, 0.16, 0.50).
    /// </summary>
    public void SetLandBaseColor(UIColor color)
    {
        var material = GetLandGo()?.GetComponent<MeshRenderer>()?.material;
        material?.SetColor(Material.TintColor, new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f));
    }

    /// <summary>
    /// A locked land is left as it is. For the others no marker is loaded and the tint stays, so a
    /// caller that wants the plus marker must call UnlockLand afterwards.
    /// </summary>
    public void Init()
    {
        if (m_landtype == FormationLandType.Lock)
        {
            return;
        }
        m_landtype = FormationLandType.Empty;
        DestroyOwn();
    }

    /// <summary>
    /// Turns the core land into Lock as well. The tile itself stays, bare, until LockLand loads a
    /// lock marker for it.
    /// </summary>
    public void Clear()
    {
        m_landtype = FormationLandType.Lock;
        DestroyOwn();
    }

    public void Destroy()
    {
        m_landtype = FormationLandType.Lock;
        DestroyOwn();
        if (m_landGo != null)
        {
            GameObject.Destroy(m_landGo);
            m_landGo = null;
        }
    }

    private void DestroyOwn()
    {
        DestroyUpside();
        DestroyDetails();
        if (m_hurtGo != null)
        {
            GameObject.Destroy(m_hurtGo);
            m_hurtGo = null;
        }
        m_infoID = -1;
    }

    // Also drops any standing object still on its way.
    private void DestroyUpside()
    {
        _upsideRequest++;
        if (m_upsideGo != null)
        {
            GameObject.Destroy(m_upsideGo);
            m_upsideGo = null;
        }
    }

    private void DestroyDetails()
    {
        if (m_detailsGo != null)
        {
            GameObject.Destroy(m_detailsGo);
            m_detailsGo = null;
        }
    }

    /// <summary>
    /// The new number is captured in the callback: of two quick calls numbered 4 and 5, the arrival
    /// for 4 is dropped whichever comes first. The object standing now stays until its successor is
    /// placed. The hidden flag travels as item 0 of the load data.
    /// </summary>
    private void LoadUpside(string art, bool hidden)
    {
        var request = ++_upsideRequest;
        VGResource.LoadGameObjectAsync(art, (template, data) => LoadUpsideGoCallback(template, data, request, art), [hidden]);
    }

    private void LoadUpsideGoCallback(GameObject? template, LoadEventData data, int request, string art)
    {
        if (request != _upsideRequest)
        {
            return;
        }
        var land = GetLandGo();
        if (template == null || land == null)
        {
            if (template == null)
            {
                VGLog.Error("formation land ({0}, {1}): the template {2} could not be loaded", pos_x, pos_y, art);
            }
            return;
        }
        var hidden = data.Get(0) is true;
        if (m_upsideGo != null)
        {
            GameObject.Destroy(m_upsideGo);
            m_upsideGo = null;
        }
        var go = GameObject.Instantiate(template);
        go.transform.position = land.transform.position;
        // Troop and core models are turned by 180 degrees, and the layer is set on the root and on
        // each of its children, as setting it on the root alone would leave the children on their
        // own layers.
        if (m_landtype is FormationLandType.Full or FormationLandType.Center)
        {
            go.transform.eulerAngles = new Vector3(0, 180, 0);
            var layer = LayerMask.NameToLayer(NoShadowLayer);
            go.layer = layer;
            foreach (var child in go.transform.Children)
            {
                child.gameObject.layer = layer;
            }
        }
        // A tap counts only when the hit object itself has the hex tag and a HexComp, so an
        // enabled box here could catch a tap meant for the tile below.
        if (go.GetComponent<BoxCollider>() is { } box)
        {
            box.enabled = false;
        }
        go.transform.SetParent(land.transform, true);
        go.transform.localPosition = Vector3.Zero;
        if (m_landtype == FormationLandType.Empty)
        {
            // Set after parenting, so 0.1 is relative to the tile. Locks, troops and the core keep
            // the scale they come with.
            go.transform.localScale = new Vector3(0.1f);
        }
        go.SetActive(!hidden);
        m_upsideGo = go;
    }

    private void LoadHurtCallback(GameObject? template, LoadEventData data)
    {
        var land = GetLandGo();
        if (template == null || land == null)
        {
            return;
        }
        // A new marker replaces the earlier one, so repeated hurts never pile up markers no one removes.
        if (m_hurtGo != null)
        {
            GameObject.Destroy(m_hurtGo);
        }
        var go = GameObject.Instantiate(template);
        go.transform.position = land.transform.position;
        go.transform.SetParent(land.transform, true);
        m_hurtGo = go;
    }

    private void LoadEnterCallback(GameObject? template, LoadEventData data)
    {
        var land = GetLandGo();
        if (template == null || land == null)
        {
            return;
        }
        var go = GameObject.Instantiate(template);
        // The effect is set at the tile's position but not parented to it, so it does not follow
        // the tile.
        go.transform.position = land.transform.position;
    }

    private GameObject? GetLandGo()
    {
        // The cached tile serves until it is destroyed. After that the children of the ground's
        // hexgon object are searched for a HexComp with this land's coordinates, and the find is
        // cached again; without a ground or a match the result is null, which callers must expect.
        if (m_landGo is { IsDestroyed: false })
        {
            return m_landGo;
        }
        m_landGo = null;
        if (pos_x == -1 && pos_y == -1)
        {
            return null;
        }
        var hexgon = GameObject.Find(GFormationManage.HexgonName);
        if (hexgon == null)
        {
            return null;
        }
        foreach (var child in hexgon.transform.Children)
        {
            if (child.gameObject.GetComponent<HexComp>() is { } hex && hex.HexPosition == new Vector2(pos_x, pos_y))
            {
                m_landGo = child.gameObject;
                return m_landGo;
            }
        }
        return null;
    }
}
