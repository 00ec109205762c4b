using Vorn.Engine;

namespace Stavix;

/// <summary>Creates and closes the scripts' panels under the panel parent.</summary>
public class PanelManager : Manager
{
    private Transform? parent;

    /// <summary>The parent of the panels: the scene object "Canvas" when there is one, else this manager's object.</summary>
    private Transform Parent => parent ??= (GameObject.Find("Canvas") ?? gameObject).transform;

    public void CreatePanel(string name, Action<GameObject>? func = null)
    {
        if (Parent.Find(name) != null)
        {
            return;
        }
        var assetName = name + "Panel";
        var template = ResManager?.LoadTemplate(name.ToLowerInvariant() + AppConst.ExtName, assetName);
        if (template == null)
        {
            VGLog.Error("CreatePanel: the template {0} was not found", assetName);
            return;
        }
        var go = GameObject.Instantiate(template, Parent);
        go.name = assetName;
        go.layer = 0;
        go.transform.localScale = System.Numerics.Vector3.One;
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        func?.Invoke(go);
    }

    public void ClosePanel(string name)
    {
        var panel = Parent.Find(name + "Panel");
        if (panel != null)
        {
            GameObject.Destroy(panel.gameObject);
        }
    }
}
