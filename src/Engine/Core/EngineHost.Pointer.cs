namespace Vorn.Engine;

public sealed partial class EngineHost
{
    private PointerState? _pointer;

    /// <summary>The pointers as the platform reports them each frame.</summary>
    public PointerState Pointer => _pointer ??= new PointerState(this);
}
