using System.Numerics;

namespace Vorn.Engine;

/// <summary>One held touch: its id, its position in screen pixels (origin bottom left) and its phase in this frame.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);
