namespace Vorn.Engine;

/// <summary>Where a registered per-frame step runs within the frame.</summary>
public enum FramePhase
{
    /// <summary>Before the components' update: input.</summary>
    Input,

    /// <summary>After the coroutines: frame-stepped tasks that observe web requests and loads.</summary>
    Tasks,

    /// <summary>After the UI timers: the script runtime's update loop.</summary>
    Script,

    /// <summary>After the script runtime: the package manager's frame step.</summary>
    Packages,
}
