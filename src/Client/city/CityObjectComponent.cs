using System.Globalization;
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>
/// The component on the model of one city slot (below its node "pos_" + slot id): where the decorations hang
/// and how they sit, the camera's end point of a glide to the slot, and the looks of the slot's states.
/// </summary>
public class CityObjectComponent : Component
{
    public const string BuildingTag = "Building";

    public int Id;
    public Vector3 NameOffset = Vector3.Zero;
    public Vector3 NameScale = Vector3.One;
    public Vector3 UpgradeFlagOffset = Vector3.Zero;
    public Vector3 UpgradeFlagScale = Vector3.One;
    public Vector3 CameraOffset = Vector3.Zero;
    public Vector3 HintOffset = Vector3.Zero;
    public Vector3 HintScale = Vector3.One;
    public Vector3 TFlagOffset = Vector3.Zero;
    public Vector3 TFlagScale = Vector3.One;
    public UIColor LockColor = new(71, 68, 78, 255);
    public UIColor NormalColor = new(236, 236, 236, 255);
    public Material? NormalMaterial;
    public Material? FacilitiesUnlockMaterial;
    public Transform? TransPoint;
    public Transform? TransShadow;

    internal readonly List<Renderer> renderers = new();
    internal readonly List<Animation> animations = new();

    private string NodeName => transform.parent?.name ?? gameObject.name;

    protected override void Awake()
    {
        if (TransPoint == null)
        {
            Engine.Log.Write(LogType.Error, "city_base_main : " + NodeName + "  point 没有找到");
        }
        Id = ParseId(NodeName);
        renderers.Clear();
        if (GetComponent<Renderer>() is { } own)
        {
            renderers.Add(own);
        }
        renderers.AddRange(gameObject.GetComponentsInChildren<Renderer>().Where(r => !renderers.Contains(r) && r is not TextPlate));
        if (renderers.Count == 0)
        {
            Engine.Log.Write(LogType.Error, "city_base_main : " + NodeName + "  render 没有找到");
        }
        else
        {
            // The first renderer's own material is the built facility's look on every renderer.
            renderers[0].material ??= new Material();
            NormalMaterial = renderers[0].material;
        }
        animations.Clear();
        animations.AddRange(gameObject.GetComponentsInChildren<Animation>());
        StopAnimations();
    }

    protected override void Start() => gameObject.tag = BuildingTag;

    /// <summary>The slot id after "pos_"; a name without one is logged and gives 0.</summary>
    private int ParseId(string node)
    {
        if (node.Length > 4 && int.TryParse(node.AsSpan(4), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
        {
            return id;
        }
        Engine.Log.Write(LogType.Error, "city_base_main : " + node + " has no slot id after \"pos_\"");
        return 0;
    }

    public void SetLockBuildingState()
    {
        SetColor(LockColor);
        StopAnimations();
    }

    public void SetNormalBuildingState()
    {
        SetColor(NormalColor);
        PlayAnimations();
    }

    public void SetUnlockFacilitiesState()
    {
        SetMaterial(FacilitiesUnlockMaterial);
        StopAnimations();
    }

    public void SetNormalFacilitiesState()
    {
        SetMaterial(NormalMaterial);
        PlayAnimations();
    }

    /// <summary>Shows or hides the model, and its shadow with it.</summary>
    public void SetModelActive(bool active)
    {
        gameObject.SetActive(active);
        TransShadow?.gameObject.SetActive(active);
    }

    public static Vector4 ToColor(UIColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private void SetColor(UIColor colour)
    {
        foreach (var r in renderers)
        {
            r.material ??= new Material();
            r.material.color = ToColor(colour);
        }
    }

    private void SetMaterial(Material? material)
    {
        if (material == null)
        {
            return;
        }
        foreach (var r in renderers)
        {
            r.material = material;
        }
    }

    private void StopAnimations()
    {
        foreach (var a in animations)
        {
            a.Stop();
        }
    }

    private void PlayAnimations()
    {
        foreach (var a in animations)
        {
            a.Play();
        }
    }
}
