namespace Vorn.Engine;

public sealed partial class EngineHost
{
    private KeyState? _keys;

    /// <summary>The keyboard as the platform reports it each frame.</summary>
    /// <remarks>While the UI's global modal-wait cover is up the game is told of no key, as it is of no touch.</remarks>
    public KeyState Keys => _keys ??= new KeyState(Clock, () => UI.Root.ModalWaiting);
}
