namespace Vorn.Engine;

/// <summary>
/// The legacy animation component: named clips, play by name or the default clip, stop. Clips are the
/// <see cref="AnimationClip"/> components of its object (and names added by code); a playing keyframed clip moves
/// the object each frame and, unless it loops, ends on its last pose.
/// </summary>
public sealed class Animation : Component
{
    private readonly List<string> _clips = new();
    private readonly List<string> _playing = new();
    private AnimationClip? _current;
    private float _time;

    public WrapMode wrapMode { get; set; }

    /// <summary>The default clip's name; empty for the first clip.</summary>
    public string clip { get; set; } = "";

    public IReadOnlyList<string> Clips
    {
        get
        {
            foreach (var c in gameObject.GetComponents<AnimationClip>())
            {
                if (c.clipName.Length > 0 && !_clips.Contains(c.clipName))
                {
                    _clips.Add(c.clipName);
                }
            }
            return _clips;
        }
    }

    public bool isPlaying => _playing.Count > 0;

    public void AddClip(string clipName)
    {
        if (!_clips.Contains(clipName))
        {
            _clips.Add(clipName);
        }
    }

    /// <summary>Plays a clip it has, stopping the others; false for a clip it lacks.</summary>
    public bool Play(string clipName)
    {
        if (!Clips.Contains(clipName))
        {
            return false;
        }
        _playing.Clear();
        _playing.Add(clipName);
        _current = gameObject.GetComponents<AnimationClip>().FirstOrDefault(c => c.clipName == clipName);
        _time = 0;
        _current?.Sample(transform, 0);
        return true;
    }

    /// <summary>Plays the default clip; false when it has none.</summary>
    public bool Play()
    {
        var name = clip.Length > 0 ? clip : Clips.FirstOrDefault();
        return name != null && Play(name);
    }

    public bool IsPlaying(string clipName) => _playing.Contains(clipName);

    public void Stop()
    {
        _playing.Clear();
        _current = null;
    }

    protected internal override void Update()
    {
        if (_current == null || _current.IsDestroyed)
        {
            return;
        }
        _time += Engine.Clock.deltaTime;
        var length = _current.Length;
        var mode = _current.wrapMode != WrapMode.Default ? _current.wrapMode : wrapMode;
        if (mode == WrapMode.Loop && length > 0)
        {
            _current.Sample(transform, _time % length);
            return;
        }
        _current.Sample(transform, Math.Min(_time, length));
        if (_time >= length)
        {
            Stop();
        }
    }
}
