namespace Vorn.Engine.Platform;

/// <summary>How a local notification presents itself: background colour, sound, vibration, lights and its big icon.</summary>
public sealed record NotificationLook(byte Red, byte Green, byte Blue, byte Alpha, bool Sound, bool Vibrate, bool Lights, string BigIcon);
