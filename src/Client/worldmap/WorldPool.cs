using Vorn.Engine;

/// <summary>
/// The world map's object pool, keyed by asset path: a free object of the same art is handed out again,
/// otherwise the template is loaded and instantiated. Every 10 s of world map time a little more than half of
/// the free objects are destroyed, oldest first. The ordered lists have indexes beside them (each item knows
/// its node, free items are also listed by art), so a return, a hand-out or a full clear never scans a list.
/// </summary>
public class WorldPool
{
    /// <summary>Loads an object template by resource path and calls back with it (none when missing) and the payload.</summary>
    public delegate void TemplateLoader(string art, Action<GameObject?, LoadEventData> callback, object?[] data);

    public readonly LinkedList<WorldPoolItem> normalList = new();
    public readonly LinkedList<WorldPoolItem> recycleList = new();
    public readonly LinkedList<WorldPoolItem> destoryList = new();
    public float checkReleaseTime = 10f;
    public float reseaseTime;

    internal readonly TemplateLoader loader;
    private readonly Dictionary<string, LinkedList<WorldPoolItem>> _freeByArt = new(StringComparer.Ordinal);

    /// <param name="loader">The template loads; by default the resource facade's asynchronous load.</param>
    public WorldPool(TemplateLoader? loader = null)
    {
        this.loader = loader ?? ((art, callback, data) => VGResource.LoadGameObjectAsync(art, callback, data));
    }

    public WorldPoolItem GetAsync(int mapId, string art, Action<GameObject, LoadEventData, WorldPoolItem>? callback)
    {
        var item = TakeFree(art) ?? new WorldPoolItem(this, mapId, art);
        item.listNode = normalList.AddLast(item);
        item.GetGameObjectASnyc(callback);
        return item;
    }

    /// <summary>The oldest free item of the art whose instance still lives; dead ones on the way are dropped.</summary>
    private WorldPoolItem? TakeFree(string art)
    {
        if (!_freeByArt.TryGetValue(art, out var free))
        {
            return null;
        }
        while (free.First is { } node)
        {
            var item = node.Value;
            RemoveFree(item);
            if (!item.IsDead)
            {
                return item;
            }
            Drop(item);
        }
        return null;
    }

    public void Recycle(WorldPoolItem? item)
    {
        if (item == null || !InList(item, normalList))
        {
            return;
        }
        normalList.Remove(item.listNode!);
        item.listNode = null;
        item.Recycle();
        AddFree(item);
    }

    public void Destory(WorldPoolItem? item)
    {
        if (item == null)
        {
            return;
        }
        if (InList(item, normalList))
        {
            normalList.Remove(item.listNode!);
            item.listNode = null;
            // A self-destroying instance removes itself.
            if (item.isAutoDestory)
            {
                return;
            }
        }
        else if (InList(item, recycleList))
        {
            RemoveFree(item);
        }
        else
        {
            return;
        }
        item.Destory();
        item.listNode = destoryList.AddLast(item);
    }

    public void Tick(float frameTime)
    {
        reseaseTime += frameTime;
        if (reseaseTime < checkReleaseTime)
        {
            return;
        }
        reseaseTime = 0;
        CheckRelease();
    }

    /// <summary>The eviction check: dead free items go, then min(n / 2 + 1, n) of the n others, oldest first.</summary>
    public void CheckRelease()
    {
        for (var node = recycleList.First; node != null;)
        {
            var next = node.Next;
            if (node.Value.IsDead)
            {
                RemoveFree(node.Value);
                Drop(node.Value);
            }
            node = next;
        }
        var n = recycleList.Count;
        var k = Math.Min(n / 2 + 1, n);
        for (var i = 0; i < k; i++)
        {
            var item = recycleList.First!.Value;
            RemoveFree(item);
            Drop(item);
        }
        while (destoryList.First is { } node)
        {
            destoryList.RemoveFirst();
            node.Value.listNode = null;
            Drop(node.Value);
        }
    }

    public void Release()
    {
        foreach (var list in new[] { normalList, recycleList, destoryList })
        {
            foreach (var item in list)
            {
                item.listNode = null;
                item.artNode = null;
                Drop(item);
            }
            list.Clear();
        }
        _freeByArt.Clear();
    }

    /// <summary>Items handed out and free, for the figures of the map.</summary>
    public int InUseCount => normalList.Count;

    public int FreeCount => recycleList.Count;

    private static void Drop(WorldPoolItem item)
    {
        item.isRelease = true;
        item.Destory();
    }

    private static bool InList(WorldPoolItem item, LinkedList<WorldPoolItem> list) => item.listNode?.List == list;

    private void AddFree(WorldPoolItem item)
    {
        item.listNode = recycleList.AddLast(item);
        if (!_freeByArt.TryGetValue(item.art, out var free))
        {
            _freeByArt[item.art] = free = new LinkedList<WorldPoolItem>();
        }
        item.artNode = free.AddLast(item);
    }

    private void RemoveFree(WorldPoolItem item)
    {
        recycleList.Remove(item.listNode!);
        item.listNode = null;
        if (item.artNode is { List: { } free } node)
        {
            free.Remove(node);
            if (free.Count == 0)
            {
                _freeByArt.Remove(item.art);
            }
        }
        item.artNode = null;
    }
}
