using System.Numerics;
using Vorn.Engine;

/// <summary>One pooled scene object of the world map: its art, its instance once loaded, and whom to deliver it to.</summary>
public class WorldPoolItem
{
    public int mapId;
    public string art;
    public GameObject? gameObject;
    public Action<GameObject, LoadEventData, WorldPoolItem>? complate;
    public bool isRecycle;
    public bool isRelease;
    public Vector3 initialPosition;
    public Vector3 initialAngle;
    public Vector3 initialScale = Vector3.One;
    public bool isLoading;
    public bool loadDone;
    public WorldPool worldPool;
    public bool isAutoDestory;

    /// <summary>The art named no template: the object is the pool's stand-in cube.</summary>
    public bool isStandIn;

    // The pool's places of this item: in its ordered lists and in its free-by-art index.
    internal LinkedListNode<WorldPoolItem>? listNode;
    internal LinkedListNode<WorldPoolItem>? artNode;

    public WorldPoolItem(WorldPool pool, int mapId, string art)
    {
        worldPool = pool;
        this.mapId = mapId;
        this.art = art;
    }

    /// <summary>A free item whose instance has gone (a self-destroying effect that ended) can never be delivered again.</summary>
    public bool IsDead => loadDone && (gameObject == null || gameObject.IsDestroyed);

    public bool EqualsArt(string other) => string.Equals(art, other, StringComparison.Ordinal);

    public void GetGameObjectASnyc(Action<GameObject, LoadEventData, WorldPoolItem>? callback, params object?[] data)
    {
        isRecycle = false;
        complate = callback;
        if (gameObject != null)
        {
            if (complate != null && !isRecycle && !isRelease)
            {
                complate(gameObject, new LoadEventData((object?[])data.Clone()), this);
            }
            return;
        }
        if (!isLoading && !loadDone)
        {
            Load(data);
        }
    }

    public void Load(object?[] data)
    {
        isLoading = true;
        worldPool.loader(art, LoadComplate, data);
    }

    public void LoadComplate(GameObject? template, LoadEventData payload)
    {
        isLoading = false;
        loadDone = true;
        if (isRelease)
        {
            return;
        }
        GameObject instance;
        if (template == null)
        {
            VGLog.Error("<color=red>World Pool Load Bundle 资源路径为</color> = " + art);
            instance = GameObject.CreatePrimitive(PrimitiveType.Cube);
            isStandIn = true;
        }
        else
        {
            instance = GameObject.Instantiate(template);
        }
        instance.SetActive(false);
        gameObject = instance;
        isAutoDestory = instance.GetComponent<DestroySelf>() != null;
        initialPosition = instance.transform.position;
        initialAngle = instance.transform.eulerAngles;
        initialScale = instance.transform.localScale;
        if (complate != null && !isRecycle && !isRelease)
        {
            complate(instance, payload, this);
        }
    }

    /// <summary>Back to the free list: deactivated and put back as it was made, unless it destroys itself.</summary>
    public void Recycle()
    {
        isRecycle = true;
        complate = null;
        if (gameObject != null && !gameObject.IsDestroyed && !isAutoDestory)
        {
            gameObject.SetActive(false);
            var t = gameObject.transform;
            t.position = initialPosition;
            t.eulerAngles = initialAngle;
            t.localScale = initialScale;
        }
    }

    public void Destory()
    {
        Recycle();
        if (gameObject != null && !gameObject.IsDestroyed)
        {
            GameObject.Destroy(gameObject);
        }
        gameObject = null;
        complate = null;
    }

    public override string ToString() => "WorldPoolItem " + art + " " + mapId;
}
