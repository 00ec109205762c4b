namespace Vorn.Engine;

/// <summary>Keys the client asks about, numbered as the engine's key codes.</summary>
public enum KeyCode
{
    None = 0,
    Return = 13,
    Escape = 27,
    A = 97,
    KeypadEnter = 271,
}
