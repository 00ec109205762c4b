namespace Vorn.Engine;

/// <summary>
/// Which keys are held, as the platform reports them in the input phase of each frame. A key that went
/// down in the current frame also answers <see cref="GetKeyDown"/>.
/// </summary>
public sealed class KeyState
{
    private readonly GameClock _clock;
    private readonly Func<bool>? _blocked;
    private readonly Dictionary<KeyCode, int> _downSince = new();

    internal KeyState(GameClock clock, Func<bool>? blocked = null)
    {
        _clock = clock;
        _blocked = blocked;
    }

    /// <summary>True while the key is held (and nothing takes the keys before the game).</summary>
    public bool GetKey(KeyCode key) => _downSince.ContainsKey(key) && !Blocked;

    /// <summary>True in the frame in which the key went down.</summary>
    public bool GetKeyDown(KeyCode key) => _downSince.TryGetValue(key, out var frame) && frame == _clock.frameCount && !Blocked;

    private bool Blocked => _blocked?.Invoke() == true;

    /// <summary>The platform's report of one key; a key reported down again stays down since its first frame.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        if (down)
        {
            _downSince.TryAdd(key, _clock.frameCount);
        }
        else
        {
            _downSince.Remove(key);
        }
    }

    public void ReleaseAll() => _downSince.Clear();
}
