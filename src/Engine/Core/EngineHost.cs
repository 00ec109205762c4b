using Vorn.Engine.UI;

namespace Vorn.Engine;

/// <summary>
/// One running engine: clock, log, scene objects, frame-stepped work, timers, preferences and paths.
/// <see cref="Current"/> is the engine the static facades and the client reach; tests make their own
/// and set it, and <see cref="Reset"/> forgets it.
/// </summary>
public sealed partial class EngineHost
{
    private static EngineHost? _current;

    public static EngineHost Current
    {
        get => _current ?? throw new InvalidOperationException("no engine is running");
        set => _current = value;
    }

    public static bool HasCurrent => _current != null;

    public static void Reset() => _current = null;

    public EngineHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        Clock = new GameClock(options.TimeSource ?? new StopwatchTimeSource(), options.TickCountAtStart ?? Environment.TickCount);
        Log = new EngineLog();
        Paths = new EnginePaths(options);
        InitParts();
        ComponentTypes.Register(EngineComponentTypes.List());
        UI = new UIToolkit(this);
        UI.SoundRequested += PlayUISound;
    }

    public EngineOptions Options { get; }
    public GameClock Clock { get; }
    public EngineLog Log { get; }
    /// <summary>The UI toolkit: root, packages, fonts, loaders.</summary>
    public UIToolkit UI { get; }

    public UIRoot UIRoot => UI.Root;
    public EnginePaths Paths { get; }

    /// <summary>The wall clock and the local time zone that date and time texts use.</summary>
    public TimeProvider TimeProvider => Options.TimeProvider ?? TimeProvider.System;

    partial void InitParts();
}
