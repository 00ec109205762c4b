namespace Vorn.Engine;

/// <summary>
/// Where audio sources play: the desktop program puts a real device in; without one the engine is silent.
/// Main thread only.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts the source's clip from its beginning with the source's loop flag and volume.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>The source's volume changed while it may be playing.</summary>
    void SetVolume(AudioSource source);

    /// <summary>A UI sound on a voice of its own; several may overlap.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Frees what was decoded for the clip; a later play decodes it again.</summary>
    void Unload(AudioClip clip);

    /// <summary>Once a frame: streams are fed, finished sounds noticed.</summary>
    void Update();
}
