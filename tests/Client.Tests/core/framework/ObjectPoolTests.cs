/*
 * Exercises the object pool as a stack: Release runs the second callback and pushes, Get pops the
 * newest element and runs the first callback, and an empty pool gives null.
 */
using Stavix;
using Vorn.Engine;

namespace Vorn.Client.Tests.Core.Framework;

public class ObjectPoolTests
{
    [Fact]
    public void The_pool_hands_back_released_elements_last_in_first_out_and_never_creates_one()
    {
        using var engine = new ClientTestEngine();
        var seen = new List<string>();
        var pool = new ObjectPool<string>(e => seen.Add("get " + e), e => seen.Add("release " + e));

        Assert.Null(pool.Get());
        pool.Release("a");
        pool.Release("b");
        Assert.Equal(2, pool.countInactive);
        Assert.Equal("b", pool.Get());
        Assert.Equal("a", pool.Get());
        Assert.Null(pool.Get());

        // Get is called four times but appears twice: the first and last calls find the pool
        // empty, and the callback is not run for null.
        Assert.Equal(["release a", "release b", "get b", "get a"], seen);
        Assert.DoesNotContain(engine.Lines, l => l.Type == LogType.Error);
    }

    [Fact]
    public void Releasing_the_element_on_top_again_is_refused_with_the_error_line()
    {
        using var engine = new ClientTestEngine();
        var releases = 0;
        var pool = new ObjectPool<object>(null, _ => releases++);
        var element = new object();

        pool.Release(element);
        pool.Release(element);

        // The refused second release neither adds an entry nor runs the callback, so both numbers
        // stay at 1.
        Assert.Equal((1, 1), (pool.countInactive, releases));
        Assert.Contains(engine.Lines, l => l.Type == LogType.Error
            && l.Text == "Internal error. Trying to destroy object that is already released to pool.");
    }
}
