using System.Collections;
using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>
/// Assembles a model at run time: each anchor of <see cref="connections"/> receives an instance of its template,
/// requested one per frame in order. When every attachment is placed it runs <see cref="LoadAllAction"/> and,
/// with a holder set, shows the whole model inside it.
/// </summary>
public class VConnection : Component
{
    public VConnectionData[] connections = [];

    public UIGraph? holder;

    public bool IsLoadedAll;

    public int loadedCount;

    public bool alive;

    public Action? LoadAllAction;

    /// <summary>The wrapper that shows the model in the holder, once shown.</summary>
    internal GoWrapper? Wrapper { get; private set; }

    /// <summary>Remembers the holder; when every attachment is already placed the model shows in it at once.</summary>
    public void SetUIMode(UIGraph holder)
    {
        this.holder = holder;
        if (IsLoadedAll)
        {
            ShowInHolder();
        }
    }

    protected override void Start()
    {
        IsLoadedAll = false;
        loadedCount = 0;
        alive = true;
        StartCoroutine(Load());
    }

    protected override void OnDestroy()
    {
        alive = false;
    }

    private IEnumerator Load()
    {
        for (var i = 0; i < connections.Length; i++)
        {
            if (!alive)
            {
                yield break;
            }
            var connection = connections[i];
            var path = connection.artPath.Replace('\\', '/');
            VGResource.LoadGameObjectAsync(path, (template, data) => Place(template, data, path), [connection.Point]);
            yield return null;
        }
    }

    private void Place(GameObject? template, LoadEventData data, string path)
    {
        if (!alive)
        {
            return;
        }
        if (template == null || data.Get(0) is not Transform anchor || anchor.gameObject.IsDestroyed)
        {
            // The notice then never comes: the model is not whole.
            VGLog.Error("VConnection: the attachment " + path + " of " + gameObject.name + " did not arrive");
            return;
        }
        var instance = GameObject.Instantiate(template);
        instance.transform.SetParent(anchor, false);
        instance.transform.localPosition = System.Numerics.Vector3.Zero;
        instance.transform.localScale = System.Numerics.Vector3.One;
        instance.transform.localRotation = System.Numerics.Quaternion.Identity;
        instance.SetLayerRecursively(anchor.gameObject.layer);
        loadedCount++;
        if (loadedCount == connections.Length)
        {
            IsLoadedAll = true;
            LoadAllAction?.Invoke();
            if (holder != null)
            {
                ShowInHolder();
            }
        }
    }

    private void ShowInHolder()
    {
        Wrapper ??= new GoWrapper();
        Wrapper.SetWrapTarget(gameObject, false);
        holder!.SetNativeObject(Wrapper);
    }
}
