namespace Vorn.Engine.UI;

/// <summary>What a gear sets on its object when the controller's page changes.</summary>
public enum UIGearProperty
{
    /// <summary>Shown only on the listed pages.</summary>
    Display,
    XY,
    Size,
    Alpha,
    Text,
    Icon,
    Color,
}
