namespace Vorn.Engine;

/// <summary>A source that plays one clip at a time through the engine's audio device.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1;

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            if (gameObject != null)
            {
                Engine.Audio.SetVolume(this);
            }
        }
    }

    /// <summary>0 is fully two-dimensional, the only kind played here.</summary>
    public float spatialBlend { get; set; }

    public bool isPlaying => clip != null && Engine.Audio.IsPlaying(this);

    /// <summary>Plays its clip whenever the source becomes enabled on an active object.</summary>
    public bool playOnAwake { get; set; }

    public void Play()
    {
        if (clip == null)
        {
            return;
        }
        clip.audioDataLoaded = true;
        Engine.Audio.Play(this);
    }

    public void Stop() => Engine.Audio.Stop(this);

    protected internal override void OnEnable()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    // A source switched off falls silent, as one destroyed does.
    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
