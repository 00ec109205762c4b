/*
 * Drives a component through scripted steps and compares the exact order of its lifecycle hooks. A
 * case is a list of step words which Hooks_run_in_order carries out on a child object under a
 * parent, while a Recorder writes its hooks into a shared journal. The journal joined with spaces
 * must equal the expected text, so a missing, extra or misplaced call fails the case. A second
 * test checks that an exception in one component's hook neither ends the frame nor stops another
 * component.
 */
namespace Vorn.Engine.Tests.Scene;

public class ComponentLifecycleTests
{
    /// <summary>
    /// A "mark" step writes "|" into the journal, which shows on which side of that moment a hook
    /// ran. In the destroy case, for example, the object still gets Update and LateUpdate after the
    /// mark, then OnDisable and OnDestroy, and the last frame adds nothing.
    /// </summary>
    public static TheoryData<string, string[], string> Cases => new()
    {
        {
            "added to an active object wakes at once, starts before the first update",
            new[] { "add", "mark", "frame" },
            "r.Awake r.OnEnable | r.Start r.Update r.LateUpdate"
        },
        {
            "added to an inactive object waits for activation",
            new[] { "deactivate", "add", "mark", "frame", "mark", "activate", "frame" },
            "| | r.Awake r.OnEnable r.Start r.Update r.LateUpdate"
        },
        {
            "deactivating and reactivating: no second Awake or Start",
            new[] { "add", "frame", "deactivate", "frame", "activate", "frame", "mark" },
            "r.Awake r.OnEnable r.Start r.Update r.LateUpdate r.OnDisable r.OnEnable r.Update r.LateUpdate |"
        },
        {
            "disabled before the first frame: Start waits until enabled",
            new[] { "add", "disable", "frame", "mark", "enable", "frame" },
            "r.Awake r.OnEnable r.OnDisable | r.OnEnable r.Start r.Update r.LateUpdate"
        },
        {
            "an inactive parent hides the child; activating the parent wakes it",
            new[] { "parent-off", "add", "frame", "mark", "parent-on", "frame" },
            "| r.Awake r.OnEnable r.Start r.Update r.LateUpdate"
        },
        {
            "destroy takes effect at the end of the frame",
            new[] { "add", "frame", "destroy", "mark", "frame", "frame" },
            "r.Awake r.OnEnable r.Start r.Update r.LateUpdate | r.Update r.LateUpdate r.OnDisable r.OnDestroy"
        },
        {
            "never-woken components get no OnDestroy",
            new[] { "deactivate", "add", "destroy", "frame" },
            ""
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hooks_run_in_order(string name, string[] steps, string expected)
    {
        // The name only labels the case in the test results; the discard marks it as used.
        _ = name;
        using var engine = new TestEngine();
        var parent = new GameObject(engine.Host, "parent");
        var go = new GameObject(engine.Host, "child");
        // The child hangs under a parent so that the parent steps can change its active state
        // without touching its own flag.
        go.transform.SetParent(parent.transform);
        var journal = new List<string>();
        Recorder? recorder = null;
        foreach (var step in steps)
        {
            switch (step)
            {
                case "add":
                    // The recorder is built with its journal and then attached, because on an
                    // active object Awake runs during the attach and already needs the journal.
                    recorder = new Recorder { Journal = journal };
                    go.AttachComponent(recorder);
                    break;
                case "frame": engine.Frames(1); break;
                case "deactivate": go.SetActive(false); break;
                case "activate": go.SetActive(true); break;
                case "parent-off": parent.SetActive(false); break;
                case "parent-on": parent.SetActive(true); break;
                // Relies on an earlier "add" step; without one the recorder is still null and the
                // case fails here.
                case "disable": recorder!.enabled = false; break;
                case "enable": recorder!.enabled = true; break;
                case "destroy": GameObject.Destroy(go); break;
                case "mark": journal.Add("|"); break;
            }
        }
        Assert.Equal(expected, string.Join(" ", journal));
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        using var engine = new TestEngine();
        var logged = new List<LogType>();
        engine.Host.Log.MessageReceived += (_, _, type) => logged.Add(type);
        var journal = new List<string>();
        new GameObject(engine.Host, "bad").AddComponent<Throwing>();
        new GameObject(engine.Host, "good").AttachComponent(new Recorder { Journal = journal });
        // If the exception left the frame, this call would throw and the test would end. Two
        // frames must give the good component two updates.
        engine.Frames(2);
        Assert.Contains(LogType.Exception, logged);
        Assert.Equal(2, journal.Count(j => j == "r.Update"));
    }

    private sealed class Throwing : Component
    {
        /// <summary>
        /// Throws on each call, so the component fails again in the second frame.
        /// </summary>
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
