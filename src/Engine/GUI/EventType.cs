namespace Vorn.Engine;

/// <summary>The kind of an immediate-mode GUI pass.</summary>
public enum EventType
{
    Layout,
    Repaint,
}
