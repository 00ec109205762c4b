using Vorn.Game;
using System.Globalization;
using Vorn.Engine;

/// <summary>
/// The base of a march line's three pooled scene objects (team, line, interception mark): it borrows its object
/// from the pool by art (map id -1), sets it up when it arrives and gives it back with <see cref="Recycle"/>.
/// An object recycled while loading is never set up.
/// </summary>
public abstract class PawnLineParentGo
{
    public GameObject? gameObject;
    public string art = string.Empty;
    public bool isLoading;
    public bool isLoadDone;
    public bool isRecycle;
    public PawnLineObject? lineObject;
    public WorldPool? worldPool;
    public WorldPoolItem? poolItem;

    /// <summary>Run once the object is set up; none for most kinds.</summary>
    public Action? complate;

    public virtual void Init(PawnLineObject line)
    {
        lineObject = line;
        worldPool = line.worldPool;
        isLoading = false;
        isLoadDone = false;
        isRecycle = false;
    }

    /// <summary>Starts the load; while loading or loaded only the callback is replaced.</summary>
    public virtual void CreateGameObject(Action? callback)
    {
        complate = callback;
        if (isLoading || isLoadDone || worldPool == null)
        {
            return;
        }
        isLoading = true;
        art = GetArt();
        poolItem = worldPool.GetAsync(-1, art, LoadGameObjectComplete);
    }

    private void LoadGameObjectComplete(GameObject obj, LoadEventData data, WorldPoolItem item)
    {
        if (isRecycle)
        {
            return;
        }
        poolItem = item;
        isLoading = false;
        isLoadDone = true;
        gameObject = obj;
        SetGameObject();
    }

    public virtual void Recycle()
    {
        isRecycle = true;
        if (poolItem != null)
        {
            worldPool?.Recycle(poolItem);
            poolItem = null;
        }
        complate = null;
        gameObject = null;
    }

    public abstract void SetGameObject();

    public abstract string GetArt();

    public abstract Transform? GetParent();

    public abstract string GetName();

    protected string LineIdText => (lineObject?.lineBase.id ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>Active, named, at a world position, under its layer (the scene root when the scene lacks it).</summary>
    protected void Dress(GameObject go, System.Numerics.Vector3 position)
    {
        go.SetActive(true);
        go.name = GetName();
        go.transform.position = position;
        if (GetParent() is { } layer)
        {
            go.transform.SetParent(layer, true);
        }
    }
}
