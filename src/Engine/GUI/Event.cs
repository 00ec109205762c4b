namespace Vorn.Engine;

/// <summary>The immediate-mode GUI pass being run; the engine runs one repaint pass a frame and passes no input.</summary>
public sealed class Event
{
    internal Event(EventType type)
    {
        this.type = type;
    }

    public EventType type { get; }

    /// <summary>The pass of the current engine.</summary>
    public static Event current => EngineHost.Current.Gui.CurrentEvent;
}
