using Vorn.Engine.Platform;

namespace Vorn.Client.Tests.Net;

/// <summary>A push service whose registration token is a given text, handed over at once.</summary>
internal sealed class FixedPushToken(string token) : IPushMessaging
{
    public void Subscribe(Action<object?, string> tokenReceived, Action<object?, string> messageReceived) => tokenReceived(this, token);
}
