using System.Globalization;

namespace Vorn.Engine.Tests.Audio;

/// <summary>
/// An audio device that writes every call in order to <see cref="Calls"/> and plays a source for its clip's
/// length on the engine's clock (a looping one until stopped).
/// </summary>
public sealed class RecordingAudioDevice(EngineHost host) : IAudioDevice
{
    private readonly Dictionary<AudioSource, double> _started = new();

    public List<string> Calls { get; } = new();

    public void Play(AudioSource source)
    {
        Calls.Add(string.Create(CultureInfo.InvariantCulture, $"play {source.clip!.name} loop={source.loop} volume={source.volume}"));
        _started[source] = host.Clock.realtimeSinceStartup;
    }

    public void Stop(AudioSource source)
    {
        Calls.Add("stop " + (source.clip?.name ?? "nothing"));
        _started.Remove(source);
    }

    public bool IsPlaying(AudioSource source) =>
        _started.TryGetValue(source, out var at) && source.clip != null
        && (source.loop || host.Clock.realtimeSinceStartup - at < source.clip.length);

    public void SetVolume(AudioSource source)
    {
    }

    public void PlayOneShot(AudioClip clip, float volume) =>
        Calls.Add(string.Create(CultureInfo.InvariantCulture, $"one-shot {clip.name} volume={volume}"));

    public void Unload(AudioClip clip) => Calls.Add("unload " + clip.name);

    public void Update()
    {
    }
}
