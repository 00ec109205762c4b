using System.Collections;
using Vorn.Engine;

/// <summary>
/// The component on which other parts run their frame-stepped routines; it also drives the package
/// manager's per-frame step. It lives as long as the application.
/// </summary>
public class CoroutineManager : Component
{
    public delegate bool Condition();

    public static CoroutineManager? Instance { get; private set; }

    /// <summary>The package manager's per-frame step, run from this component's update.</summary>
    public static Action? PackageFrameStep { get; set; } = PackageManager.UpdateFrame;

    public static void ResetForTests()
    {
        Instance = null;
        PackageFrameStep = PackageManager.UpdateFrame;
    }

    protected override void Awake() => Instance = this;

    protected override void Update() => PackageFrameStep?.Invoke();

    protected override void OnDestroy()
    {
        StopAllCoroutines();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Checks the condition at once and then once per frame; runs the action once it holds.</summary>
    public Coroutine WaitAction(Condition condition, Action action) => StartCoroutine(WaitRoutine(condition, action));

    /// <summary>Runs the action at the end of the current frame.</summary>
    public Coroutine StartDelayFrameAction(Action action) => StartCoroutine(EndOfFrameRoutine(action));

    /// <summary>Runs the action after that many seconds of scaled game time.</summary>
    public Coroutine StartDelaySecondAction(Action action, float second) => StartCoroutine(DelayRoutine(action, second));

    private static IEnumerator WaitRoutine(Condition condition, Action action)
    {
        while (!condition())
        {
            yield return null;
        }
        action();
    }

    private static IEnumerator EndOfFrameRoutine(Action action)
    {
        yield return new WaitForEndOfFrame();
        action();
    }

    private static IEnumerator DelayRoutine(Action action, float second)
    {
        yield return new WaitForSeconds(second);
        action();
    }
}
