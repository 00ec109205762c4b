using System.Numerics;
using Vorn.Engine;

/// <summary>
/// A decoration hung on a slot model: an object template loaded asynchronously by its asset name, instantiated
/// and placed under the model's anchor point. A load that comes back after the release is dropped.
/// </summary>
public abstract class CityObjectGo
{
    public bool initialization;
    public string art;
    public GameObject? go;
    public CityMapObject? cityObject;
    public bool flag;
    protected Vector3 oldP;
    protected Quaternion oldR;
    protected Vector3 oldS;

    protected CityObjectGo(CityMapObject cityObject, string art)
    {
        this.cityObject = cityObject;
        this.art = art;
    }

    /// <summary>The slot's id in decimal, for the instance's name.</summary>
    protected string SlotId => (cityObject?.id ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether the load came back without a template (the decoration then never shows).</summary>
    public bool LoadFailed { get; private set; }

    public void CreateGameObject()
    {
        initialization = true;
        CityMap.Inst.LoadTemplate(art, Arrived);
    }

    private void Arrived(GameObject? template)
    {
        if (!initialization)
        {
            return;
        }
        if (template == null)
        {
            LoadFailed = true;
            VGLog.Error("city: the decoration " + art + " of slot " + SlotId + " did not load");
            return;
        }
        go = GameObject.Instantiate(template);
        oldP = go.transform.localPosition;
        oldR = go.transform.localRotation;
        oldS = go.transform.localScale;
        SetGameObject();
    }

    /// <summary>Hangs the instance under the model's anchor point, keeping its world pose.</summary>
    protected virtual void SetGameObject()
    {
        var component = cityObject?.component;
        var anchor = component?.TransPoint ?? component?.transform;
        go!.transform.SetParent(anchor, true);
    }

    public virtual void Refresh()
    {
    }

    public virtual void Release()
    {
        initialization = false;
        if (go != null)
        {
            go.transform.SetParent(null, true);
            GameObject.Destroy(go);
            go = null;
        }
        cityObject = null;
    }

    public void SetActive(bool active) => go?.SetActive(active);

    protected void SetOldPRS()
    {
        go!.transform.localPosition = oldP;
        go.transform.localRotation = oldR;
        go.transform.localScale = oldS;
    }

    protected void Place(string name, Vector3 position, Vector3 scale)
    {
        go!.name = name;
        go.transform.localPosition = position;
        go.transform.localScale = scale;
    }

    /// <summary>The world-space panel's UI component of the instance, none while it has not loaded.</summary>
    protected Vorn.Engine.UI.UIComponent? PanelUI => go?.GetComponentInChildren<Vorn.Engine.UI.UIWorldPanel>()?.ui;
}
