/*
 * Checks when the engine resumes coroutines and repeating calls, and what ends them. The iterators
 * at the bottom record the frame number or count their steps, and the tests run a fixed number of
 * frames and compare the exact result. Starting a coroutine runs it to its first yield at once, in
 * frame 0, so counts are one higher than the frames run. Times are chosen together with the frame
 * length, so changing either one shifts the expected frames.
 */
using System.Collections;

namespace Vorn.Engine.Tests.Timing;

public class CoroutineTests
{
    /// <summary>
    /// Has no behaviour of its own; it gives the tests a component to own coroutines and repeating
    /// calls.
    /// </summary>
    private sealed class Owner : Component
    {
    }

    /// <summary>
    /// Each case passes a factory, since an iterator runs once and needs its test's own log and
    /// clock. In the second case frames last 1/30 s, so a wait of 0.1 s ends at frame 3. In the
    /// nested case the outer routine goes on in the same frame in which the inner one ends, hence
    /// inner2@1 and after@1.
    /// </summary>
    public static TheoryData<string, Func<List<string>, Func<int>, IEnumerator>, int, string> Cases => new()
    {
        {
            "runs to its first yield at once, then one step per frame",
            (log, frame) => Steps(log, frame, null, null),
            3, "a@0 b@1 c@2"
        },
        {
            "scaled seconds resume on the first frame at or past the delay",
            (log, frame) => Steps(log, frame, new WaitForSeconds(0.1f), null),
            6, "a@0 b@3 c@4"
        },
        {
            "end of frame resumes after that frame's update, before the next",
            (log, frame) => Steps(log, frame, null, new WaitForEndOfFrame()),
            3, "a@0 b@1 c@1"
        },
        {
            "wait until a condition",
            (log, frame) => Steps(log, frame, new WaitUntil(() => frame() >= 4), null),
            6, "a@0 b@4 c@5"
        },
        {
            "a nested routine runs to its end first",
            (log, frame) => Nested(log, frame),
            4, "outer@0 inner1@0 inner2@1 after@1"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resumes_when_its_wait_is_over(string name, Func<List<string>, Func<int>, IEnumerator> make, int frames, string expected)
    {
        _ = name;
        using var engine = new TestEngine();
        var log = new List<string>();
        // The frame number is passed as a function because it must be read at each step, not once
        // at the start.
        engine.Host.Coroutines.Start(make(log, () => engine.Host.Clock.frameCount));
        engine.Frames(frames, 1.0 / 30);
        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void Stop_all_of_an_owner_and_deactivation_end_its_coroutines()
    {
        using var engine = new TestEngine();
        var go = new GameObject(engine.Host, "o");
        var owner = go.AddComponent<Owner>();
        // A plain object serves as owner here, so stopping by owner does not depend on a
        // component.
        var other = new object();
        var counts = new int[3];
        owner.StartCoroutine(Forever(() => counts[0]++));
        engine.Host.Coroutines.Start(other, Forever(() => counts[1]++));
        var single = engine.Host.Coroutines.Start(other, Forever(() => counts[2]++));
        engine.Frames(2);
        engine.Host.Coroutines.Stop(single);
        go.SetActive(false);
        engine.Frames(2);
        engine.Host.Coroutines.StopAll(other);
        engine.Frames(2);
        // All three counts reach 3 after the start and two frames. Stopping the single one and
        // deactivating the owner's object freeze two of them, the other goes on to 5, and StopAll
        // then holds it there.
        Assert.Equal(new[] { 3, 5, 3 }, counts);
    }

    [Fact]
    public void Repeating_invoke_fires_after_the_delay_then_at_each_rate()
    {
        using var engine = new TestEngine();
        var owner = new GameObject(engine.Host, "o").AddComponent<Owner>();
        var fired = new List<int>();
        owner.InvokeRepeating(() => fired.Add(engine.Host.Clock.frameCount), 0.2f, 0.1f);
        engine.Frames(10, 0.05);
        owner.CancelInvoke();
        engine.Frames(5, 0.05);
        // With frames of 0.05 s the delay of 0.2 s ends at frame 4, and the rate of 0.1 s fires
        // every second frame after that. Without the cancel, frames 12 and 14 would follow.
        Assert.Equal(new[] { 4, 6, 8, 10 }, fired);
    }

    [Fact]
    public void An_exception_stops_only_that_coroutine()
    {
        using var engine = new TestEngine();
        var errors = 0;
        engine.Host.Log.MessageReceived += (_, _, t) => errors += t == LogType.Exception ? 1 : 0;
        var ticks = 0;
        engine.Host.Coroutines.Start(Throwing());
        engine.Host.Coroutines.Start(Forever(() => ticks++));
        engine.Frames(3);
        // One error in three frames shows that the failed routine is not resumed, while the other
        // ticks once at the start and once per frame, 4 in all.
        Assert.Equal(1, errors);
        Assert.Equal(4, ticks);
    }

    private static IEnumerator Steps(List<string> log, Func<int> frame, object? first, object? second)
    {
        log.Add($"a@{frame()}");
        yield return first;
        log.Add($"b@{frame()}");
        yield return second;
        log.Add($"c@{frame()}");
    }

    private static IEnumerator Nested(List<string> log, Func<int> frame)
    {
        log.Add($"outer@{frame()}");
        // Yielding an iterator makes the engine run it to its end before this routine continues.
        yield return Inner(log, frame);
        log.Add($"after@{frame()}");
    }

    private static IEnumerator Inner(List<string> log, Func<int> frame)
    {
        log.Add($"inner1@{frame()}");
        yield return null;
        log.Add($"inner2@{frame()}");
    }

    private static IEnumerator Forever(Action tick)
    {
        // Never ends by itself, so a count that stops growing proves that the coroutine was
        // stopped from outside.
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private static IEnumerator Throwing()
    {
        // Yields first so that the exception comes up while a frame runs, not inside the call to
        // Start.
        yield return null;
        throw new InvalidOperationException("broken routine");
    }
}
