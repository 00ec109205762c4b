/*
 * Borrows one scene object from the world pool and gives it back. Init supplies the pool and must
 * come first; CreateGameObject then requests the art, and LoadGameObjectComplete stores the object
 * and calls SetGameObject, which subclasses override to dress it.
 */
using Vorn.Engine;

/// <summary>The base of the placement and preview objects: one pooled scene object by art, borrowed and given back.</summary>
public class MapGo
{
    public GameObject? gameObject;
    public string art = string.Empty;
    public bool isLoading;
    public bool isLoadDone;
    public bool isRecycle;
    public WorldPool? worldPool;
    public WorldPoolItem? poolItem;
    public MapLogic? mapLogic;

    public override bool Equals(object? obj) => obj is GameObject other && ReferenceEquals(gameObject, other);

    public override int GetHashCode() => gameObject?.GetHashCode() ?? 0;

    public virtual void Init(MapLogic logic)
    {
        mapLogic = logic;
        worldPool = logic.worldPool;
        isLoading = false;
        isLoadDone = false;
        isRecycle = false;
    }

    public void SetArt(string value) => art = value;

    public virtual void CreateGameObject()
    {
        // A request that is running or finished is not repeated, and before Init there is no pool
        // to ask.
        if (isLoading || isLoadDone || worldPool == null)
        {
            return;
        }
        isLoading = true;
        art = GetArt();
        poolItem = worldPool.GetAsync(-1, art, LoadGameObjectComplete);
    }

    public void LoadGameObjectComplete(GameObject obj, LoadEventData payload, WorldPoolItem item)
    {
        poolItem = item;
        isLoading = false;
        isLoadDone = true;
        // Stored before SetGameObject, because the dressing code reads this field.
        gameObject = obj;
        SetGameObject();
    }

    public void CheckAutoDestory() => gameObject?.GetComponent<DestroySelf>()?.SetDestoryComplate(Destory);

    public virtual void SetActive(bool flag) => gameObject?.SetActive(flag);

    public virtual void Recycle()
    {
        // The load flags stay as they are, so after a finished load CreateGameObject does nothing
        // until Init resets them.
        isRecycle = true;
        worldPool?.Recycle(poolItem);
        poolItem = null;
    }

    public void Destory()
    {
        worldPool?.Destory(poolItem);
        poolItem = null;
    }

    public virtual void SetGameObject()
    {
    }

    public virtual string GetArt() => art;

    public virtual Transform? GetParent() => null;

    public virtual string GetName() => gameObject?.name ?? string.Empty;
}
