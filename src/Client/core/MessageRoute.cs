namespace Vorn.Game;

/// <summary>Who took a received message on its road through the game thread.</summary>
internal enum MessageRoute
{
    /// <summary>The frame could not be decoded: there was no message.</summary>
    Undecoded,
    Scripts,
    Logic,
    Core,
    None,
}
