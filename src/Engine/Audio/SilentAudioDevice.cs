namespace Vorn.Engine;

/// <summary>The device of an engine without sound: nothing plays, so nothing is ever playing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public void Play(AudioSource source)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public bool IsPlaying(AudioSource source) => false;

    public void SetVolume(AudioSource source)
    {
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
    }

    public void Unload(AudioClip clip)
    {
    }

    public void Update()
    {
    }
}
