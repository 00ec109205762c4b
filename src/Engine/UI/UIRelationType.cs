namespace Vorn.Engine.UI;

/// <summary>
/// What an object keeps when its target (its parent, or the screen) changes size. Distances to the target's
/// left and top edges are kept without a relation; a stretch keeps both edges' distances by changing the size.
/// </summary>
public enum UIRelationType
{
    /// <summary>The distance of the left edge to the target's left edge (nothing moves).</summary>
    Left,
    /// <summary>The distance of the right edge to the target's right edge: moves with it.</summary>
    Right,
    /// <summary>The distance of the centre to the target's centre, across.</summary>
    Center,
    /// <summary>Both side distances: the width follows the target's.</summary>
    Width,
    Top,
    /// <summary>The distance of the bottom edge to the target's bottom edge: moves with it.</summary>
    Bottom,
    /// <summary>The distance of the centre to the target's centre, up and down.</summary>
    Middle,
    /// <summary>Both top and bottom distances: the height follows the target's.</summary>
    Height,
}
