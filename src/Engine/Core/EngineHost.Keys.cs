namespace Vorn.Engine;

public sealed partial class EngineHost
{
    private KeyState? _keys;

    /// <summary>The keyboard as the platform reports it each frame.</summary>
    public KeyState Keys => _keys ??= new KeyState(Clock);
}
