namespace Vorn.Engine.UI;

public enum UITransitionProperty
{
    XY,
    Size,
    Scale,
    Rotation,
    Alpha,
    Color,
    /// <summary>Instant: visible when the value is not 0.</summary>
    Visible,
    /// <summary>Instant: selects a page of the target's controller named by <see cref="UITransitionItem.Controller"/>.</summary>
    ControllerPage,
    /// <summary>Instant: sets the text of a text field or the title of a button.</summary>
    Text,
    /// <summary>Instant: plays the sound item named by <see cref="UITransitionItem.Text"/>.</summary>
    Sound,
}
