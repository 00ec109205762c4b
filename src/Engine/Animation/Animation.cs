namespace Vorn.Engine;

/// <summary>
/// The legacy animation component: named clips with lengths, one wrap mode for clips without their own, a
/// default clip played when the component starts, play and cross-fade by name, and stop. Each frame it advances
/// the playing clip and raises the clip's events that the time passed, on the components of its object that
/// take them (<see cref="IAnimationEventReceiver"/>). A clip with keys (<see cref="AnimationKeys"/> on the same
/// object) moves the object and, unless it loops, leaves it on its last pose; for the others the pose is the
/// drawing's business.
/// </summary>
public sealed class Animation : Component
{
    private List<AnimationClip> _clips = new();
    private List<(string Clip, AnimationEvent Event)> _pendingEvents = new();
    private AnimationClip? _current;
    private float _time;
    private AnimationClip? _fading;
    private float _fadingTime;
    private float _fadeLength;
    private float _fadeElapsed;

    public WrapMode wrapMode { get; set; }

    /// <summary>The name of the default clip, played by <see cref="Play()"/> and when the component starts.</summary>
    public string? clip { get; set; }

    public bool playAutomatically { get; set; } = true;

    public IReadOnlyList<AnimationClip> Clips
    {
        get
        {
            TakeKeyedClips();
            return _clips;
        }
    }

    // The keyed clips of the object's scene data join the clips the first time they are looked up.
    private void TakeKeyedClips()
    {
        if (gameObject == null)
        {
            return;
        }
        foreach (var keys in gameObject.GetComponents<AnimationKeys>())
        {
            if (keys.clipName.Length > 0 && !_clips.Any(c => c.keys == keys))
            {
                AddClip(new AnimationClip(keys.clipName, keys.Length, keys.wrapMode) { keys = keys });
            }
        }
    }

    public bool isPlaying => _current != null || _fading != null;

    /// <summary>The clip that plays, or none.</summary>
    public AnimationClip? CurrentClip => _current;

    /// <summary>The clip started last, also once it has ended.</summary>
    public string? LastClip { get; private set; }

    /// <summary>Seconds into the playing clip (for a looping clip, into its present cycle).</summary>
    public float CurrentTime => _time;

    /// <summary>The clip fading out after a cross-fade, with its time and its remaining weight (1 to 0).</summary>
    public (AnimationClip Clip, float Time, float Weight)? FadingOut =>
        _fading == null ? null : (_fading, _fadingTime, _fadeLength <= 0 ? 0 : 1 - _fadeElapsed / _fadeLength);

    public void AddClip(string clipName) => AddClip(new AnimationClip(clipName, 1f));

    /// <summary>Adds a clip; one of the same name replaces it. Events named for it before it came join it.</summary>
    public void AddClip(AnimationClip newClip)
    {
        _clips.RemoveAll(c => c.name == newClip.name);
        _clips.Add(newClip);
        for (var i = 0; i < _pendingEvents.Count; i++)
        {
            if (_pendingEvents[i].Clip == newClip.name)
            {
                newClip.AddEvent(_pendingEvents[i].Event);
                _pendingEvents.RemoveAt(i--);
            }
        }
    }

    /// <summary>Adds an event to a clip, or keeps it for a clip of that name added later.</summary>
    public void AddEvent(string clipName, AnimationEvent e)
    {
        if (GetClip(clipName) is { } known)
        {
            known.AddEvent(e);
            return;
        }
        _pendingEvents.Add((clipName, e));
    }

    /// <summary>
    /// Clips from data, one text each: name, length in seconds and optionally "loop" or "once", joined by ":"
    /// ("attack:0.8:once"). A text of another shape is logged and left out.
    /// </summary>
    public void SetClipData(string[] texts)
    {
        foreach (var text in texts)
        {
            var parts = (text ?? "").Split(':');
            if (parts.Length is < 2 or > 3 || parts[0].Length == 0
                || !float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var length) || length < 0
                || parts.Length == 3 && parts[2] is not ("loop" or "once"))
            {
                DataError($"clip \"{text}\" is not name:length[:loop|once]");
                continue;
            }
            var mode = parts.Length == 3 ? parts[2] == "loop" ? WrapMode.Loop : WrapMode.Once : WrapMode.Default;
            AddClip(new AnimationClip(parts[0], length, mode));
        }
    }

    /// <summary>
    /// Events from data, one text each: clip name, time in seconds, operation name and optionally its text
    /// argument, joined by ":" ("attack:0.4:PlayFlashRed"); the argument is the rest of the text. A text of
    /// another shape is logged and left out.
    /// </summary>
    public void SetEventData(string[] texts)
    {
        foreach (var text in texts)
        {
            var parts = (text ?? "").Split(':', 4);
            if (parts.Length < 3 || parts[0].Length == 0 || parts[2].Length == 0
                || !float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var time) || time < 0)
            {
                DataError($"event \"{text}\" is not clip:time:operation[:argument]");
                continue;
            }
            AddEvent(parts[0], new AnimationEvent(time, parts[2], parts.Length == 4 ? parts[3] : null));
        }
    }

    private void DataError(string text) =>
        (gameObject?.Host ?? EngineHost.Current).Log.Write(LogType.Error, $"animation of {gameObject?.transform.GetPath() ?? "an object"}: {text}; it is left out");

    protected internal override Component CloneInto(GameObject target)
    {
        var copy = (Animation)base.CloneInto(target);
        copy._clips = new List<AnimationClip>(_clips);
        copy._pendingEvents = new List<(string, AnimationEvent)>(_pendingEvents);
        copy._current = null;
        copy._fading = null;
        copy._time = 0;
        return copy;
    }

    public AnimationClip? GetClip(string clipName) => Clips.FirstOrDefault(c => c.name == clipName);

    /// <summary>Plays the default clip, or the first clip when no default is named; false when it has no clip.</summary>
    public bool Play()
    {
        var name = string.IsNullOrEmpty(clip) ? Clips.FirstOrDefault()?.name : clip;
        return name != null && Play(name);
    }

    /// <summary>Plays a clip it has from its start, stopping the others; false for a clip it lacks.</summary>
    public bool Play(string clipName)
    {
        var next = GetClip(clipName);
        if (next == null)
        {
            return false;
        }
        _fading = null;
        Begin(next);
        return true;
    }

    /// <summary>
    /// Starts a clip from its start while the one playing fades out over <paramref name="fadeLength"/> seconds
    /// (it counts as playing until then, and raises no more events); false for a clip it lacks.
    /// </summary>
    public bool CrossFade(string clipName, float fadeLength = 0.3f)
    {
        var next = GetClip(clipName);
        if (next == null)
        {
            return false;
        }
        if (_current != null && _current != next && fadeLength > 0)
        {
            _fading = _current;
            _fadingTime = _time;
            _fadeLength = fadeLength;
            _fadeElapsed = 0;
        }
        else
        {
            _fading = null;
        }
        Begin(next);
        return true;
    }

    public bool IsPlaying(string clipName) => _current?.name == clipName || _fading?.name == clipName;

    public void Stop()
    {
        _current = null;
        _fading = null;
    }

    protected internal override void Start()
    {
        if (playAutomatically && _current == null && !string.IsNullOrEmpty(clip))
        {
            Play(clip);
        }
    }

    protected internal override void Update() => Advance(Engine.Clock.deltaTime);

    /// <summary>Moves the playing clip on by some seconds, raising the events passed and ending a clip that does not loop.</summary>
    public void Advance(float seconds)
    {
        if (_fading != null)
        {
            _fadeElapsed += seconds;
            _fadingTime += seconds;
            if (_fadeElapsed >= _fadeLength)
            {
                _fading = null;
            }
        }
        var playing = _current;
        if (playing == null)
        {
            return;
        }
        var from = _time;
        var to = _time + Math.Max(0f, seconds);
        var loop = (playing.wrapMode == WrapMode.Default ? wrapMode : playing.wrapMode) == WrapMode.Loop;
        if (to < playing.length || playing.length <= 0 && loop)
        {
            _time = to;
            playing.Sample(transform, to);
            Raise(playing, from, to, false);
            return;
        }
        if (!loop)
        {
            playing.Sample(transform, playing.length);
            Raise(playing, from, playing.length, true);
            if (_current == playing)
            {
                _current = null;
                _time = playing.length;
            }
            return;
        }
        // A loop raises the rest of its cycle, then each whole cycle passed, then the start of the new one.
        Raise(playing, from, playing.length, true);
        to -= playing.length;
        while (_current == playing && to >= playing.length)
        {
            Raise(playing, 0f, playing.length, true);
            to -= playing.length;
        }
        if (_current == playing)
        {
            _time = to;
            playing.Sample(transform, to);
            Raise(playing, 0f, to, false);
        }
    }

    private void Begin(AnimationClip next)
    {
        _current = next;
        LastClip = next.name;
        _time = 0;
        next.Sample(transform, 0);
    }

    // Events from `from` on, before `to` (or at it when `inclusive`); an event may start another clip, which ends the run.
    private void Raise(AnimationClip playing, float from, float to, bool inclusive)
    {
        foreach (var e in playing.events)
        {
            if (_current != playing || gameObject == null || gameObject.IsDestroyed)
            {
                return;
            }
            if (e.time >= from && (e.time < to || inclusive && e.time <= to))
            {
                Dispatch(playing, e);
            }
        }
    }

    private void Dispatch(AnimationClip playing, AnimationEvent e)
    {
        var taken = false;
        foreach (var receiver in gameObject.GetComponents<IAnimationEventReceiver>())
        {
            if (receiver is Component { IsDestroyed: true })
            {
                continue;
            }
            try
            {
                taken |= receiver.OnAnimationEvent(e.functionName, e.stringParameter);
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex);
                taken = true;
            }
        }
        if (!taken)
        {
            Engine.Log.Write(LogType.Error, $"animation event {e.functionName} of the clip {playing.name} on {transform.GetPath()}: no component of the object takes it");
        }
    }
}
