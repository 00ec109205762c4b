/*
 * Plays sounds through three audio sources that Awake adds to the component's own object, so
 * nothing can sound before then. The static calls go through Instance and end in Play, which sets
 * clip, loop flag and volume on one source and starts it. Clips come from a dictionary shared by
 * all three sources; a miss is loaded either on the spot (PlaySync) or through a callback
 * (PlaySoundAsync), and is then cached. Release unloads and forgets the cached clips, after which
 * the next request for a path loads it again.
 */
using Vorn.Engine;

/// <summary>
/// The sound-effect player: one-shot effects, one looping sound and a guide voice on three flat sources of its
/// own object, and the clips it has loaded, cached by resource path. The static operations act on
/// <see cref="Instance"/> and do nothing before it wakes.
/// </summary>
public class SoundUtil : Component
{
    public static readonly string WORLD_OBJECT_CITY = "SoundEffect/sounds_effect_selectcity";
    public static readonly string WORLD_OBJECT_ALLIANCEBUILDING = "SoundEffect/sounds_effect_selectalliancebuilding";
    public static readonly string WORLD_OBJECT_GREATMINE = "SoundEffect/sounds_effect_selectgreatermine";
    public static readonly string WORLD_OBJECT_MINE_FOOD = "SoundEffect/sounds_effect_selectfood";
    public static readonly string WORLD_OBJECT_MINE_WATER = "SoundEffect/sounds_effect_selectwater";
    public static readonly string WORLD_OBJECT_MINE_WOOD = "SoundEffect/sounds_effect_selectwood";
    public static readonly string WORLD_OBJECT_MARCHING = "SoundEffect/sounds_effect_selectmarching";
    public static readonly string ALLIANCE_COMPLETED = "SoundEffect/voice/sounds_voice_saraconstuctioncomplete";

    public static SoundUtil? Instance { get; private set; }

    public AudioSource? audioSource;
    public AudioSource? audioSource2;
    public AudioSource? audioSourceGuide;

    /// <summary>
    /// Keyed by the exact, case-sensitive path that the caller passed. The first clip stored for a
    /// path stays until Awake or Release clears the dictionary.
    /// </summary>
    internal Dictionary<string, AudioClip> audioDic = new(StringComparer.Ordinal);

    internal static void ResetForTests() => Instance = null;

    protected override void Awake()
    {
        // The component that woke last takes over the static calls.
        Instance = this;
        audioDic.Clear();
        audioSource = Flat();
        audioSource2 = Flat();
        audioSourceGuide = Flat();

        AudioSource Flat()
        {
            var source = gameObject.AddComponent<AudioSource>();
            source.volume = 1;
            source.spatialBlend = 0;
            return source;
        }
    }

    protected override void OnDestroy()
    {
        // If another component has woken since, Instance already points to that one and must
        // survive the destruction of this one.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// The null loop argument leaves the source's loop flag as it stands.
    /// </summary>
    public static void PlaySound(string src, float volume) => Instance?.PlaySync(Instance.audioSource, src, volume, null);

    /// <summary>A cached clip plays at once; otherwise it plays when its load is delivered.</summary>
    public static void PlaySoundAsync(string src, float volume)
    {
        var self = Instance;
        if (self == null)
        {
            return;
        }
        if (self.GetAudioClip(src) is { } cached)
        {
            Play(self.audioSource, cached, volume, null);
            return;
        }
        VGResource.LoadSoundEffectAsync(src, (clip, _) =>
        {
            // A delivery without a clip caches nothing, so that a later load can still bring it.
            if (clip == null || self.IsDestroyed)
            {
                return;
            }
            // Two calls for one path made before the first delivery both start a load. The second
            // delivery's clip is then not stored, because TryAdd keeps the first, and reading the
            // cache back makes both calls play the same cached clip.
            self.AddAudioClip(src, clip);
            Play(self.audioSource, self.GetAudioClip(src)!, volume, null);
        }, (object?[]?)null);
    }

    public static void PlaySoundLoop(string src, float volume) => Instance?.PlaySync(Instance.audioSource2, src, volume, true);

    public static void StopSoundLoop() => Instance?.audioSource2?.Stop();

    public static void PlaySoundGuide(string src, float volume) => Instance?.PlaySync(Instance.audioSourceGuide, src, volume, false);

    public static void StopSoundGuide() => Instance?.audioSourceGuide?.Stop();

    public static void Stop()
    {
        var self = Instance;
        if (self == null)
        {
            return;
        }
        foreach (var source in new[] { self.audioSource, self.audioSource2, self.audioSourceGuide })
        {
            if (source is { isPlaying: true })
            {
                source.Stop();
            }
        }
    }

    /// <summary>Unloads the audio data of every cached clip and empties the cache.</summary>
    public static void Release()
    {
        var self = Instance;
        if (self == null)
        {
            return;
        }
        // The audio data is unloaded while the dictionary still lists the clips; clearing it first
        // would leave nothing to walk.
        foreach (var clip in self.audioDic.Values)
        {
            clip.UnloadAudioData();
        }
        self.audioDic.Clear();
    }

    public static void ReleaseOld() => Release();

    internal AudioClip? GetAudioClip(string name) => audioDic.GetValueOrDefault(name);

    internal void AddAudioClip(string name, AudioClip clip) => audioDic.TryAdd(name, clip);

    private void PlaySync(AudioSource? source, string src, float volume, bool? loop)
    {
        // Loads within the call on a cache miss. A failed load returns below without being cached,
        // so the next call for that path tries again.
        var clip = GetAudioClip(src) ?? VGResource.LoadSoundEffect(src);
        if (clip == null)
        {
            return;
        }
        // Does nothing when the clip came from the cache, since the path is already there.
        AddAudioClip(src, clip);
        Play(source, clip, volume, loop);
    }

    private static void Play(AudioSource? source, AudioClip clip, float volume, bool? loop)
    {
        if (source == null)
        {
            return;
        }
        source.clip = clip;
        // Three cases: true for the looping sound, false for the guide voice, and null for
        // one-shot effects, which leave the flag untouched.
        if (loop is { } l)
        {
            source.loop = l;
        }
        source.volume = volume;
        source.Play();
    }
}
