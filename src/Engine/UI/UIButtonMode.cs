namespace Vorn.Engine.UI;

public enum UIButtonMode
{
    /// <summary>Pressed while held.</summary>
    Common,
    /// <summary>Each click toggles the selected state.</summary>
    Check,
    /// <summary>A click selects; selecting another button of the group is the owner's business (a related controller).</summary>
    Radio,
}
