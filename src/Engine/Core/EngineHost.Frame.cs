using System.Collections.Concurrent;
using Vorn.Engine.UI;

namespace Vorn.Engine;

public sealed partial class EngineHost
{
    private readonly Dictionary<FramePhase, List<Action>> _steps = new();

    // made once: a method group passed each frame would be a new delegate each frame
    private Action<Exception>? _logException;
    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private Preferences? _prefs;
    // Scaled seconds not yet taken by a fixed step.
    private double _fixedPending;

    public SceneSystem Scenes { get; private set; } = null!;
    public CoroutineRunner Coroutines { get; private set; } = null!;
    /// <summary>The running tweens, stepped on scaled time.</summary>
    public TweenEngine Tweens { get; private set; } = null!;
    /// <summary>The engine's random source; tests seed it.</summary>
    public EngineRandom Random { get; } = new();
    public Timers Timers { get; private set; } = null!;
    /// <summary>The open asset packages and their loads.</summary>
    public AssetBundleSystem Bundles { get; private set; } = null!;
    /// <summary>The immediate-mode GUI and what its last pass drew.</summary>
    public ImmediateGUI Gui { get; private set; } = null!;
    /// <summary>The component types that package data may name.</summary>
    public ComponentTypes ComponentTypes { get; } = new();

    public RuntimePlatform Platform => Options.Platform;

    /// <summary>True on a desktop player (not a phone and not the editor).</summary>
    public bool IsDesktopPlayer => Platform is RuntimePlatform.LinuxPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer;

    public Preferences Prefs => _prefs ??= new Preferences(Paths.PersistentDataPath, Log);

    /// <summary>Set by <see cref="RequestQuit"/>; the program's loop ends the run when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public bool RunInBackground { get; set; }

    /// <summary>Seconds before the screen dims; a negative value keeps it awake.</summary>
    public int SleepTimeout { get; set; } = -2;

    public event Action<bool>? ApplicationPaused;
    public event Action<bool>? ApplicationFocused;
    public event Action? ApplicationQuitting;

    partial void InitParts()
    {
        Scenes = new SceneSystem(this);
        Coroutines = new CoroutineRunner(this);
        Tweens = new TweenEngine(Log.Exception);
        Timers = new Timers();
        Bundles = new AssetBundleSystem(this);
        Gui = new ImmediateGUI(this);
    }

    /// <summary>Registers a per-frame step in a phase; steps of one phase run in registration order.</summary>
    public void AddFrameStep(FramePhase phase, Action step)
    {
        if (!_steps.TryGetValue(phase, out var list))
        {
            _steps[phase] = list = new List<Action>();
        }
        list.Add(step);
    }

    public void RemoveFrameStep(FramePhase phase, Action step)
    {
        if (_steps.TryGetValue(phase, out var list))
        {
            list.Remove(step);
        }
    }

    /// <summary>Queues work for the main thread (from any thread); it runs at the start of the next frame.</summary>
    public void Post(Action action) => _mainThreadQueue.Enqueue(action);

    /// <summary>
    /// One frame up to drawing: input, components, coroutines and tasks, UI timers, script runtime,
    /// tweens, package step. The caller draws, then calls <see cref="EndFrame"/>.
    /// </summary>
    public void Tick()
    {
        Clock.BeginFrame();
        while (_mainThreadQueue.TryDequeue(out var posted))
        {
            Guard(posted);
        }
        Bundles.Step();
        RunSteps(FramePhase.Input);
        Scenes.StepLoads();
        Scenes.StartComponents();
        RunFixedSteps();
        Scenes.UpdateComponents();
        Scenes.LateUpdateComponents();
        Coroutines.Step();
        Tweens.Step(Clock.deltaTime);
        RunSteps(FramePhase.Tasks);
        Timers.Step(Clock.unscaledDeltaTime, _logException ??= Log.Exception);
        RunSteps(FramePhase.Script);
        RunSteps(FramePhase.Packages);
        StepAudio();
    }

    /// <summary>The frame's immediate-mode GUI pass, after the UI: the components' OnGUI hooks record what they draw.</summary>
    public void RunGUI() => Gui.Run(Scenes.GUIComponents(), ScreenWidth, ScreenHeight);

    /// <summary>After drawing: screen captures the renderer left, end-of-frame coroutines, destruction, pending preference saves.</summary>
    public void EndFrame()
    {
        AnswerLeftCaptures();
        Coroutines.EndOfFrame();
        Scenes.ProcessDestroyQueue();
        _prefs?.SaveIfDirty();
    }

    /// <summary>A whole frame without drawing (headless runs and tests).</summary>
    public void Frame()
    {
        Tick();
        RunGUI();
        EndFrame();
    }

    public void NotifyPause(bool paused)
    {
        Scenes.Broadcast(c => c.OnApplicationPause(paused));
        Guard(() => ApplicationPaused?.Invoke(paused));
    }

    public void NotifyFocus(bool focused)
    {
        Scenes.Broadcast(c => c.OnApplicationFocus(focused));
        Guard(() => ApplicationFocused?.Invoke(focused));
    }

    /// <summary>The application is ending: tells components and listeners, then saves the preferences.</summary>
    public void NotifyQuit()
    {
        Scenes.Broadcast(c => c.OnApplicationQuit());
        Guard(() => ApplicationQuitting?.Invoke());
        _prefs?.SaveIfDirty();
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>As many fixed steps as the frame's scaled time holds; the rest waits for the next frame.</summary>
    private void RunFixedSteps()
    {
        var step = Clock.fixedDeltaTime;
        if (step <= 0)
        {
            return;
        }
        _fixedPending += Clock.deltaTime;
        // Frame deltas are sums of floats; a step due "now" must not slip to the next frame by rounding.
        while (_fixedPending >= step - 1e-5)
        {
            _fixedPending -= step;
            Scenes.FixedUpdateComponents();
        }
    }

    private void RunSteps(FramePhase phase)
    {
        if (!_steps.TryGetValue(phase, out var list))
        {
            return;
        }
        foreach (var step in list.ToArray())
        {
            Guard(step);
        }
    }

    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
