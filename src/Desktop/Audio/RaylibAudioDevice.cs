/*
 * Plays the engine's audio sources and one-shot clips through raylib. Play goes by the source's
 * loop flag: a looping source gets a MusicStream of its own, any other plays the clip's decoded
 * sound, which SoundOf loads once and keeps until Unload or Dispose. One-shots play on aliases of
 * that same sound. Update must keep being called, since it feeds the streams and frees the voices
 * that have ended.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Vorn.Engine;

namespace Vorn.Desktop.Audio;

/// <summary>
/// raylib's audio: effects as sounds decoded whole, looping sources (the music) as streams fed every frame, UI
/// sounds on voices of their own. Main thread only.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly EngineLog _log;
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    /// <summary>
    /// A sound that ends by itself keeps its entry here until the source is stopped or played
    /// again, so IsPlaying asks raylib as well.
    /// </summary>
    private readonly Dictionary<AudioSource, Sound> _playingSounds = new();
    private readonly Dictionary<AudioSource, MusicStream> _streams = new();
    private readonly List<(AudioClip Clip, Sound Voice)> _voices = new();
    /// <summary>
    /// Streams Update has already met, so that each is logged at most once; Stop forgets them.
    /// </summary>
    private readonly HashSet<MusicStream> _reported = new();

    private RaylibAudioDevice(EngineLog log) => _log = log;

    /// <summary>
    /// Opens the default device. Without one the engine stays silent and raylib's audio is not called again
    /// (each load after a failed open only warns).
    /// </summary>
    public static IAudioDevice Open(EngineLog log)
    {
        Raylib.InitAudioDevice();
        // A failed open shows only in this check, not as an exception.
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write(LogType.Warning, "no audio device: sounds are off");
            return new SilentAudioDevice();
        }
        log.Write(LogType.Log, "audio device open");
        return new RaylibAudioDevice(log);
    }

    public void Play(AudioSource source)
    {
        // Releases what the source played before; otherwise a new stream would replace the old
        // entry and leave its native memory without an owner. If the clip then fails to load, the
        // source stays silent.
        Stop(source);
        var clip = source.clip!;
        if (source.loop)
        {
            if (OpenStream(clip) is { } stream)
            {
                Raylib.SetMusicVolume(stream.Music, source.volume);
                Raylib.PlayMusicStream(stream.Music);
                _streams[source] = stream;
            }
            return;
        }
        if (SoundOf(clip) is { } sound)
        {
            Raylib.SetSoundVolume(sound, source.volume);
            Raylib.PlaySound(sound);
            _playingSounds[source] = sound;
        }
    }

    public void Stop(AudioSource source)
    {
        if (_streams.Remove(source, out var stream))
        {
            _reported.Remove(stream);
            stream.Dispose();
        }
        if (_playingSounds.Remove(source, out var sound))
        {
            Raylib.StopSound(sound);
        }
    }

    /// <summary>
    /// Play stops the source first, so it is in one of the two dictionaries at most; in neither, it
    /// counts as not playing.
    /// </summary>
    public bool IsPlaying(AudioSource source) =>
        _streams.TryGetValue(source, out var stream) ? Raylib.IsMusicStreamPlaying(stream.Music)
        : _playingSounds.TryGetValue(source, out var sound) && Raylib.IsSoundPlaying(sound);

    public void SetVolume(AudioSource source)
    {
        if (_streams.TryGetValue(source, out var stream))
        {
            Raylib.SetMusicVolume(stream.Music, source.volume);
        }
        else if (_playingSounds.TryGetValue(source, out var sound))
        {
            Raylib.SetSoundVolume(sound, source.volume);
        }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (SoundOf(clip) is not { } sound)
        {
            return;
        }
        // An alias has its own playback position and volume over shared samples, so a clip can
        // overlap itself without cutting off the earlier shot.
        var voice = Raylib.LoadSoundAlias(sound);
        // A volume of 1.5 plays as 1, and -0.2 as 0.
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0, 1));
        Raylib.PlaySound(voice);
        _voices.Add((clip, voice));
    }

    public void Unload(AudioClip clip)
    {
        // The matches are copied to a list first because Stop removes entries from the dictionary
        // being searched.
        foreach (var source in _streams.Where(s => s.Value.Clip == clip).Select(s => s.Key).ToList())
        {
            Stop(source);
        }
        foreach (var source in _playingSounds.Where(s => s.Key.clip == clip).Select(s => s.Key).ToList())
        {
            Stop(source);
        }
        if (_sounds.Remove(clip, out var sound))
        {
            // Voices share the sound's samples: they go first.
            StopVoices(v => v.Clip == clip);
            Raylib.UnloadSound(sound);
        }
    }

    public void Update()
    {
        foreach (var stream in _streams.Values)
        {
            // Refills the stream's buffers with newly decoded audio; without regular calls the
            // music runs dry.
            Raylib.UpdateMusicStream(stream.Music);
            if (_reported.Add(stream) && Raylib.IsMusicStreamPlaying(stream.Music))
            {
                _log.Write(LogType.Log, $"audio playing {stream.Clip.name}");
            }
        }
        StopVoices(v => !Raylib.IsSoundPlaying(v.Voice));
    }

    public void Dispose()
    {
        // Teardown runs from users to owners: sources, then voices, then the cached sounds, and
        // the device last, once nothing loaded depends on it.
        foreach (var source in _streams.Keys.Concat(_playingSounds.Keys).ToList())
        {
            Stop(source);
        }
        StopVoices(_ => true);
        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private void StopVoices(Func<(AudioClip Clip, Sound Voice), bool> which)
    {
        // Runs backwards so that RemoveAt shifts only entries already checked: removing index 2 of
        // 5 moves 3 and 4, which have had their turn.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (which(_voices[i]))
            {
                Raylib.StopSound(_voices[i].Voice);
                Raylib.UnloadSoundAlias(_voices[i].Voice);
                _voices.RemoveAt(i);
            }
        }
    }

    private Sound? SoundOf(AudioClip clip)
    {
        // Only successes are kept, so a clip that cannot be decoded is tried, and logged, again at
        // each play.
        if (_sounds.TryGetValue(clip, out var known))
        {
            return known;
        }
        var wave = Raylib.LoadWaveFromMemory(FileType(clip), clip.EncodedBytes);
        if (!Raylib.IsWaveValid(wave))
        {
            _log.Write(LogType.Error, $"audio {clip.name}: raylib could not decode it");
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can go at once.
        Raylib.UnloadWave(wave);
        _sounds[clip] = sound;
        return sound;
    }

    private MusicStream? OpenStream(AudioClip clip)
    {
        var stream = MusicStream.Open(clip);
        if (stream == null)
        {
            _log.Write(LogType.Error, $"audio {clip.name}: raylib could not open it as a stream");
        }
        return stream;
    }

    /// <summary>
    /// raylib chooses its decoder by this extension; every format other than Ogg is passed as WAV.
    /// </summary>
    internal static string FileType(AudioClip clip) => clip.Format == AudioClipFormat.Ogg ? ".ogg" : ".wav";
}
