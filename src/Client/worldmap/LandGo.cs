using System.Globalization;
using System.Numerics;
using Vorn.Engine;
using Vorn.Game;

/// <summary>
/// The base of every scene object shown on a world map cell: it borrows its scene object from the pool by
/// art, dresses it when it arrives (active, named by prefix and map id, at the cell, under its layer) and gives
/// it back with <see cref="Recycle"/> or <see cref="Destory"/>. After either the object is forgotten, so that
/// nothing acts on a scene object the pool has since handed to another cell.
/// </summary>
public class LandGo
{
    public GameObject? gameObject;
    public string art = string.Empty;
    public bool isLoading;
    public bool isLoadDone;
    public bool isRecycle;
    public MapLand? land;
    public WorldPool? worldPool;
    public WorldPoolItem? poolItem;
    public Action? complate;
    public bool isDestory;

    public virtual void Init(MapLand cell)
    {
        land = cell;
        worldPool = cell.worldPool;
        isLoading = false;
        isLoadDone = false;
        isRecycle = false;
    }

    public virtual void CreateGameObject(Action? callback)
    {
        if (isLoading || isLoadDone || worldPool == null || land == null)
        {
            return;
        }
        isLoading = true;
        isLoadDone = false;
        complate = callback;
        art = GetArt();
        poolItem = worldPool.GetAsync(land.MapId, art, LoadGameObjectComplete);
    }

    public void LoadGameObjectComplete(GameObject obj, LoadEventData data, WorldPoolItem item)
    {
        poolItem = item;
        isLoading = false;
        isLoadDone = true;
        gameObject = obj;
        complate?.Invoke();
        SetGameObject();
    }

    public virtual void SetActive(bool flag)
    {
        if (gameObject != null && !gameObject.IsDestroyed)
        {
            gameObject.SetActive(flag);
        }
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

    public virtual void Destory()
    {
        isDestory = true;
        if (poolItem != null)
        {
            worldPool?.Destory(poolItem);
            poolItem = null;
        }
        complate = null;
        gameObject = null;
    }

    /// <summary>The common dressing; kinds with more to do add it after calling this.</summary>
    public virtual void SetGameObject() => Dress(Prefix, CellPosition);

    public virtual string GetArt() => art;

    public virtual Transform? GetParent() => Layers?.otherParent;

    public virtual string GetName() => gameObject?.name ?? string.Empty;

    public virtual void SetPosition()
    {
    }

    public void SetArt(string value) => art = value;

    public bool ArtEquals(string other) => string.Equals(art, other, StringComparison.Ordinal);

    public bool IsAutoDestorySelf() => gameObject != null && !gameObject.IsDestroyed && gameObject.GetComponent<DestroySelf>() != null;

    /// <summary>A self-destroying effect returns this object for destruction just before it goes.</summary>
    public void CheckAutoDestory() => gameObject?.GetComponent<DestroySelf>()?.SetDestoryComplate(Destory);

    public GameObject? GetObject() => gameObject;

    /// <summary>The name prefix of the kind; the map id follows it.</summary>
    protected virtual string Prefix => "land_";

    /// <summary>Where the kind stands; the cell centre unless it says otherwise.</summary>
    protected virtual Vector3 CellPosition => land?.landPosition ?? Vector3.Zero;

    /// <summary>The world map logic whose layers the kinds hang under.</summary>
    protected WorldMapLogic? Layers => land?.logic.logic;

    protected string MapIdText => (land?.MapId ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>Activate, hook the self-destroying component, name, place, hang under the layer keeping the world pose.</summary>
    protected void Dress(string prefix, Vector3 position)
    {
        if (gameObject is not { } go)
        {
            return;
        }
        go.SetActive(true);
        CheckAutoDestory();
        go.name = prefix + MapIdText;
        go.transform.position = position;
        if (GetParent() is { } layer)
        {
            go.transform.SetParent(layer, true);
        }
    }

    /// <summary>Hangs the object under its layer before a placement that comes after (the plate, the balloon, the battle marks).</summary>
    protected void DressBeforePlacing(string prefix)
    {
        if (gameObject is not { } go)
        {
            return;
        }
        go.SetActive(true);
        CheckAutoDestory();
        go.name = prefix + MapIdText;
        if (GetParent() is { } layer)
        {
            go.transform.SetParent(layer, true);
        }
        SetPosition();
    }
}
