using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>What a listener gets: the object raising the event, the one first hit, the touch and any payload.</summary>
public sealed class UIEventContext
{
    internal UIEventContext(string type, UIObject sender, UIObject initiator, int touchId, Vector2 position, object? data)
    {
        Type = type;
        Sender = sender;
        Initiator = initiator;
        TouchId = touchId;
        Position = position;
        Data = data;
    }

    public string Type { get; }

    /// <summary>The object whose listener runs now (changes while the event bubbles).</summary>
    public UIObject Sender { get; internal set; }

    /// <summary>The object the event started on.</summary>
    public UIObject Initiator { get; }

    public int TouchId { get; }

    /// <summary>The pointer in screen pixels.</summary>
    public Vector2 Position { get; }

    /// <summary>Event payload: the clicked list item, a new value, a key.</summary>
    public object? Data { get; }

    internal bool Stopped { get; private set; }

    /// <summary>Ends the bubbling towards the parents.</summary>
    public void StopPropagation() => Stopped = true;
}
