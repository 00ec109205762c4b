/*
 * Drives the world object pool through a loader that only records its requests, so a test decides
 * when, and with what, each load finishes. Get asks the pool for an item, Complete answers the
 * waiting loads, and _delivered collects what the pool hands to its callers. Between these steps
 * the tests recycle, release, destroy or tick, then compare the counts of items in use and free.
 * Items may come back before their load is done, which is why request and completion are kept
 * apart.
 */
using Vorn.Engine;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>The world object pool on a template loader the test completes.</summary>
public sealed class WorldPoolTests : IDisposable
{
    private readonly ClientTestEngine _engine = new();
    private readonly List<(string Art, Action<GameObject?, LoadEventData> Callback)> _loads = new();
    private readonly WorldPool _pool;
    private readonly List<(GameObject Go, WorldPoolItem Item)> _delivered = new();

    public WorldPoolTests()
    {
        // The loader's third argument is not needed here and is dropped.
        _pool = new WorldPool((art, callback, _) => _loads.Add((art, callback)));
    }

    public void Dispose() => _engine.Dispose();

    private WorldPoolItem Get(string art) => _pool.GetAsync(7, art, (go, _, item) => _delivered.Add((go, item)));

    private void Complete(bool missing = false, bool selfDestroying = false)
    {
        // Walks a copy while removing the head of the real list before each callback. A load that
        // a callback starts is added at the end and waits for the next Complete.
        foreach (var (art, callback) in _loads.ToList())
        {
            _loads.RemoveAt(0);
            GameObject? template = null;
            if (!missing)
            {
                template = new GameObject(_engine.Host, "template " + art);
                // A scale other than one shows that initialScale is taken from the template.
                template.transform.localScale = new System.Numerics.Vector3(3, 3, 3);
                if (selfDestroying)
                {
                    template.AddComponent<DestroySelf>().time = 1;
                }
            }
            callback(template, new LoadEventData());
        }
    }

    [Fact]
    public void Two_requests_of_one_art_with_nothing_free_make_two_items_and_two_loads_and_a_free_item_is_handed_out_at_once()
    {
        var a = Get("x");
        var b = Get("x");
        Assert.NotSame(a, b);
        Assert.Equal(2, _loads.Count);
        Complete();
        Assert.Equal(2, _delivered.Count);
        Assert.All(_delivered, d => Assert.False(d.Go.activeSelf));
        Assert.Equal(new System.Numerics.Vector3(3, 3, 3), a.initialScale);

        // Moved off the origin so that the reset made by Recycle can be seen.
        a.gameObject!.transform.position = new System.Numerics.Vector3(5, 5, 5);
        _pool.Recycle(a);
        Assert.Equal((1, 1), (_pool.InUseCount, _pool.FreeCount));
        Assert.Equal(System.Numerics.Vector3.Zero, a.gameObject.transform.position);
        _delivered.Clear();
        var again = Get("x");
        Assert.Same(a, again);
        // The free item is delivered inside GetAsync itself, with no new load and no Complete.
        Assert.Single(_delivered);
        Assert.Empty(_loads);
        Assert.Equal((2, 0), (_pool.InUseCount, _pool.FreeCount));
    }

    [Fact]
    public void An_item_returned_while_loading_gets_its_instance_inactive_and_delivers_nothing()
    {
        var a = Get("x");
        // The load is still open here. When it ends the item keeps its instance for later use, but
        // the caller who gave it back is not called.
        _pool.Recycle(a);
        Complete();
        Assert.Empty(_delivered);
        Assert.NotNull(a.gameObject);
        Assert.False(a.gameObject!.activeSelf);
    }

    [Fact]
    public void A_missing_asset_is_a_cube_with_the_error_naming_the_art()
    {
        Get("nowhere/art");
        Complete(missing: true);
        Assert.Equal("Cube", _delivered.Single().Go.name);
        Assert.Contains(_engine.Lines, l => l.Type == LogType.Error && l.Text.Contains("World Pool Load Bundle", StringComparison.Ordinal)
            && l.Text.EndsWith("= nowhere/art", StringComparison.Ordinal));
    }

    [Fact]
    public void A_release_with_loads_in_flight_instantiates_nothing_when_they_finish()
    {
        var a = Get("x");
        // Unlike a recycled item, a released one gets no instance when its load ends.
        _pool.Release();
        Complete();
        Assert.Null(a.gameObject);
        Assert.Empty(_delivered);
        Assert.Equal((0, 0), (_pool.InUseCount, _pool.FreeCount));
    }

    /// <summary>
    /// The numbers fit half of the free items, rounded down, plus one, but no more than there are:
    /// 3 gives 1 + 1 = 2, 10 gives 5 + 1 = 6, and 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(10, 6)]
    public void Every_ten_seconds_a_little_more_than_half_of_the_free_items_go_oldest_first(int free, int destroyed)
    {
        var items = Enumerable.Range(0, free).Select(_ => Get("x")).ToList();
        Complete();
        items.ForEach(_pool.Recycle);
        // Time adds up over calls: 9.9 seconds remove nothing, and the next 0.1 reaches ten.
        _pool.Tick(9.9f);
        Assert.Equal(free, _pool.FreeCount);
        _pool.Tick(0.1f);
        Assert.Equal(free - destroyed, _pool.FreeCount);
        // Items were recycled in list order, so the first ones are the oldest.
        Assert.All(items.Take(destroyed), i => Assert.True(i.isRelease && i.gameObject == null));
        Assert.All(items.Skip(destroyed), i => Assert.False(i.isRelease));
    }

    [Fact]
    public void A_free_item_whose_instance_destroyed_itself_is_dropped_and_never_handed_out()
    {
        var a = Get("fx");
        Complete(selfDestroying: true);
        Assert.True(a.isAutoDestory);
        _pool.Recycle(a);
        // Destroyed behind the pool's back, so the pool still counts the item as free until the
        // next request finds its instance gone and loads anew.
        GameObject.Destroy(a.gameObject);
        _engine.Frames(1);
        _delivered.Clear();

        var b = Get("fx");
        Assert.NotSame(a, b);
        Assert.Single(_loads);
        Assert.Equal(0, _pool.FreeCount);
        Assert.True(a.isRelease);
    }

    [Fact]
    public void A_self_destroying_item_destroyed_in_use_leaves_the_pool_and_returns_of_foreign_items_are_ignored()
    {
        var a = Get("fx");
        Complete(selfDestroying: true);
        _pool.Destory(a);
        Assert.Equal((0, 0), (_pool.InUseCount, _pool.FreeCount));
        // The pool only lets go of the item; its instance is left to end by itself.
        Assert.NotNull(a.gameObject);
        // The item no longer belongs to the pool, so neither call may change a count or queue it
        // for destruction.
        _pool.Recycle(a);
        _pool.Destory(a);
        Assert.Equal((0, 0, 0), (_pool.InUseCount, _pool.FreeCount, _pool.destoryList.Count));
    }
}
