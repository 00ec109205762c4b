using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>A pointer step in screen pixels, as the root passes it on to the scene when the UI did not take it.</summary>
public readonly record struct UIPointerEvent(UIPointerPhase Phase, int TouchId, Vector2 Position);
