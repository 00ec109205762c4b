/*
 * Borrows a scene object from the world pool asynchronously and keeps the art, parent, name flag
 * and position that a derived class can apply when it arrives. Init and SetArt come before
 * CreateGameObject, which does nothing without a pool and reads the art only once, as the load
 * starts. The base hook SetGameObject is empty, so parent, name flag and an early position are
 * merely stored here.
 */
using System.Numerics;
using Vorn.Engine;

/// <summary>The base of the placement grid tiles: one pooled scene object by art at a position under a parent.</summary>
public class TempGo
{
    public GameObject? gameObject;
    public string art = string.Empty;
    public bool isLoading;
    public bool isLoadDone;
    public bool isRecycle;
    public WorldPool? worldPool;
    public WorldPoolItem? poolItem;
    public Vector3 position;
    public Transform? parent;
    public string nameFlag = string.Empty;

    public virtual void Init(WorldPool pool)
    {
        worldPool = pool;
        isLoading = false;
        isLoadDone = false;
        isRecycle = false;
    }

    public void SetArt(string value) => art = value;

    public void SetParent(Transform? value) => parent = value;

    public void SetNameFlag(string text) => nameFlag = text;

    public void SetPosition(Vector3 value)
    {
        position = value;
        if (gameObject != null)
        {
            gameObject.transform.position = value;
        }
    }

    public virtual void CreateGameObject(Action? action)
    {
        if (isLoading || isLoadDone || worldPool == null)
        {
            return;
        }
        // Set before the request, so that a callback run inside GetAsync would not have its
        // cleared flag overwritten.
        isLoading = true;
        poolItem = worldPool.GetAsync(0, art, (obj, _, item) =>
        {
            poolItem = item;
            isLoading = false;
            isLoadDone = true;
            gameObject = obj;
            // The caller's action runs before the SetGameObject hook, with gameObject already
            // assigned.
            action?.Invoke();
            SetGameObject();
        });
    }

    public virtual void SetActive(bool flag) => gameObject?.SetActive(flag);

    public virtual void Recycle()
    {
        isRecycle = true;
        worldPool?.Recycle(poolItem);
        poolItem = null;
    }

    public virtual void Destory()
    {
        worldPool?.Destory(poolItem);
        poolItem = null;
    }

    public virtual void SetGameObject()
    {
    }
}
