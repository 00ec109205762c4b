namespace Vorn.Engine;

/// <summary>
/// The state-machine animator, as far as it is used here: named states, each the keyed clip of the same name on
/// its object (<see cref="AnimationKeys"/>), one of them playing at a time. <see cref="Play"/> starts a state
/// from its beginning; a state that does not loop holds its last pose. An entry state, when named, plays when
/// the component starts.
/// </summary>
public sealed class Animator : Component
{
    private AnimationKeys? _current;

    /// <summary>The state played when the component starts; none plays nothing.</summary>
    public string? defaultState { get; set; }

    /// <summary>The playing state, also once it holds its last pose; none before a play.</summary>
    public string? CurrentState => _current?.clipName;

    /// <summary>Seconds into the current state (into the present cycle of a looping one).</summary>
    public float CurrentTime { get; private set; }

    /// <summary>Whether the current state is still moving (a looping state always is).</summary>
    public bool IsPlaying => _current != null && (_current.wrapMode == WrapMode.Loop || CurrentTime < _current.Length);

    public bool HasState(string stateName) => Find(stateName) != null;

    /// <summary>Starts the state from its beginning; a state it lacks is logged and the current one goes on.</summary>
    public bool Play(string stateName)
    {
        var next = Find(stateName);
        if (next == null)
        {
            Engine.Log.Write(LogType.Warning, $"animator of {transform.GetPath()}: no state \"{stateName}\"");
            return false;
        }
        _current = next;
        CurrentTime = 0;
        next.Sample(transform, 0);
        return true;
    }

    protected internal override void Start()
    {
        if (_current == null && !string.IsNullOrEmpty(defaultState))
        {
            Play(defaultState);
        }
    }

    protected internal override void Update() => Advance(Engine.Clock.deltaTime);

    /// <summary>Moves the current state on by some seconds.</summary>
    public void Advance(float seconds)
    {
        if (_current == null)
        {
            return;
        }
        var length = _current.Length;
        var time = CurrentTime + Math.Max(0f, seconds);
        if (_current.wrapMode == WrapMode.Loop && length > 0)
        {
            time %= length;
        }
        else
        {
            time = Math.Min(time, length);
        }
        CurrentTime = time;
        _current.Sample(transform, time);
    }

    private AnimationKeys? Find(string stateName) =>
        gameObject.GetComponents<AnimationKeys>().FirstOrDefault(k => k.clipName == stateName);
}
