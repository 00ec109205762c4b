namespace Vorn.Game.UI;

/// <summary>The one-shot sound a window's show step opens with.</summary>
public enum Sound_AniType
{
    None = 0,
    Fly = 1,
    Popup = 2,
}
