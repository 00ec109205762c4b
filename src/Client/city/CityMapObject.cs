using System.Numerics;
using Stavix;
using Vorn.Engine;
using Vorn.Net;

/// <summary>
/// One slot of the city: its static description (5021), its level and flags (5002), the model's component found
/// at set-up, and the decorations hung on the model (plate, can-upgrade flag, hint, guide arrow, and the
/// scaffold and effect of the upgrade animation).
/// </summary>
public class CityMapObject
{
    /// <summary>Seconds the scaffold stands, then seconds the effect plays.</summary>
    public const float BuildSeconds = 3.0f;
    public const float EffectSeconds = 2.0f;

    public int id;
    public int level;
    public int canUpgrade;
    public int premisePass;
    public CityBaseObject? baseObject;
    public CityObjectComponent? component;
    public bool noneObject;

    internal CityObjectNameGo? nameGo;
    internal CityObjecUFlagGo? uFlagGo;
    internal CityObjectHintGo? hintGo;
    internal CityObjectTFlag? tFlagGo;
    internal CityObjectBuildGo? buildGo;
    internal CityObjectUpgradeEffectGo? upgradeEffectGo;
    internal bool inTheUpgrade;

    public CityMapObject(bool noneObject)
    {
        this.noneObject = noneObject;
    }

    /// <summary>Whether the decorations of a set-up exist.</summary>
    internal bool IsSetUp => nameGo != null;

    public void ReadBuilding(CNetMessage msg)
    {
        level = msg.ReadInt();
        canUpgrade = msg.ReadByte();
    }

    public void ReadFacilities(CNetMessage msg)
    {
        level = msg.ReadInt();
        premisePass = msg.ReadByte();
        canUpgrade = msg.ReadByte();
    }

    /// <summary>The set-up once the model's component is known: the three decorations, then the state.</summary>
    public void Init()
    {
        inTheUpgrade = false;
        nameGo = new CityObjectNameGo(this);
        nameGo.CreateGameObject();
        uFlagGo = new CityObjecUFlagGo(this, canUpgrade == 1);
        uFlagGo.CreateGameObject();
        hintGo = new CityObjectHintGo(this);
        hintGo.CreateGameObject();
        SetState();
    }

    public void SetState()
    {
        if (component != null && baseObject != null)
        {
            if (baseObject.type == CITY_OBJECT_TYPE.BUILDING)
            {
                if (level != 0)
                {
                    component.SetNormalBuildingState();
                }
                else
                {
                    component.SetLockBuildingState();
                }
            }
            else if (baseObject.type == CITY_OBJECT_TYPE.FACILITIES)
            {
                if (level != 0)
                {
                    component.SetModelActive(true);
                    component.SetNormalFacilitiesState();
                }
                else if (premisePass != 0)
                {
                    component.SetModelActive(true);
                    component.SetUnlockFacilitiesState();
                }
                else
                {
                    component.SetModelActive(false);
                }
            }
        }
        uFlagGo?.Set(canUpgrade == 1);
    }

    /// <summary>The colour a tap's flash starts from and returns to.</summary>
    public Vector4 GetDefaultColor()
    {
        var c = component;
        if (c == null)
        {
            return Vector4.One;
        }
        if (level == 0 && baseObject?.type == CITY_OBJECT_TYPE.BUILDING)
        {
            return CityObjectComponent.ToColor(c.LockColor);
        }
        if (level == 0 && premisePass != 0 && baseObject?.type == CITY_OBJECT_TYPE.FACILITIES)
        {
            return c.FacilitiesUnlockMaterial?.color ?? Vector4.One;
        }
        return CityObjectComponent.ToColor(c.NormalColor);
    }

    public void Refresh()
    {
        if (inTheUpgrade)
        {
            return;
        }
        nameGo?.Refresh();
        SetState();
        hintGo?.Refresh();
    }

    public void OnClick()
    {
        if (!inTheUpgrade)
        {
            Util.CallMethod("CityManager", "OnClickObject", this);
        }
    }

    public void OnCameraFocusObject(string moveFlag) => Util.CallMethod("CityManager", "OnCameraFocusObject", this, moveFlag);

    public void OnCameraMoveObject(string moveFlag) => Util.CallMethod("CityManager", "OnCameraMoveObject", this, moveFlag);

    /// <summary>Every decoration goes; the values stay.</summary>
    public void Release()
    {
        nameGo?.Release();
        nameGo = null;
        uFlagGo?.Release();
        uFlagGo = null;
        hintGo?.Release();
        hintGo = null;
        buildGo?.Release();
        buildGo = null;
        upgradeEffectGo?.Release();
        upgradeEffectGo = null;
        tFlagGo?.Release();
        tFlagGo = null;
        inTheUpgrade = false;
    }

    public void RefreshHint() => hintGo?.Refresh();

    public Vector3 GetHintPosition() => hintGo?.GetPosition() ?? Vector3.Zero;

    public void SetFocusView() => component?.TransPoint?.gameObject.SetActive(false);

    public void CancelFocusView() => component?.TransPoint?.gameObject.SetActive(true);

    public void SetTFlag(bool active)
    {
        if (component == null)
        {
            return;
        }
        if (tFlagGo != null)
        {
            tFlagGo.Show(active);
        }
        else if (active)
        {
            tFlagGo = new CityObjectTFlag(this);
            tFlagGo.CreateGameObject();
        }
    }

    /// <summary>The upgrade animation: the scaffold for 3 s, then the new level with the effect for 2 s.</summary>
    public void ShowUpgradeEffect()
    {
        if (component == null || baseObject == null)
        {
            return;
        }
        inTheUpgrade = true;
        ReleaseBuild();
        ReleaseEffect();
        buildGo = new CityObjectBuildGo(this, baseObject.buildArt);
        buildGo.CreateGameObject();
    }

    public void Tick()
    {
        var now = EngineHost.Current.Clock.realtimeSinceStartup;
        // A scaffold that came back without a template ends its phase at once, so the slot does not stay deaf.
        if (buildGo != null && (buildGo.LoadFailed || (buildGo.go != null && now - buildGo.startTime >= BuildSeconds)))
        {
            ReleaseBuild();
            inTheUpgrade = false;
            Refresh();
            ReleaseEffect();
            upgradeEffectGo = new CityObjectUpgradeEffectGo(this);
            upgradeEffectGo.CreateGameObject();
        }
        if (upgradeEffectGo != null && (upgradeEffectGo.LoadFailed || (upgradeEffectGo.go != null && now - upgradeEffectGo.startTime >= EffectSeconds)))
        {
            ReleaseEffect();
            ReleaseBuild();
        }
    }

    private void ReleaseBuild()
    {
        buildGo?.Release();
        buildGo = null;
    }

    private void ReleaseEffect()
    {
        upgradeEffectGo?.Release();
        upgradeEffectGo = null;
    }
}
