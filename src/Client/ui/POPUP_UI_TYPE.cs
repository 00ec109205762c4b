namespace Vorn.Game.UI;

/// <summary>The kind of a notice on the main HUD.</summary>
public enum POPUP_UI_TYPE
{
    SwitchMap = 0,
    ErrorMessage = 1,
}
