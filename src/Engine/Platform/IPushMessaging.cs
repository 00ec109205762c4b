namespace Vorn.Engine.Platform;

/// <summary>The push messaging service: the device's registration token and the messages, each with its sender.</summary>
public interface IPushMessaging
{
    /// <summary>Subscribes the two receivers; both are called on the main thread.</summary>
    void Subscribe(Action<object?, string> tokenReceived, Action<object?, string> messageReceived);
}
