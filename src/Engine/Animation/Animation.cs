namespace Vorn.Engine;

/// <summary>
/// The legacy animation component: named clips, one wrap mode, play by name and stop. It keeps which clips
/// play; the pose itself is the drawing's business.
/// </summary>
public sealed class Animation : Component
{
    private readonly List<string> _clips = new();
    private readonly List<string> _playing = new();

    public WrapMode wrapMode { get; set; }

    public IReadOnlyList<string> Clips => _clips;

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
        if (!_clips.Contains(clipName))
        {
            return false;
        }
        _playing.Clear();
        _playing.Add(clipName);
        return true;
    }

    public bool IsPlaying(string clipName) => _playing.Contains(clipName);

    public void Stop() => _playing.Clear();
}
