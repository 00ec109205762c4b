using Vorn.Engine;

/// <summary>
/// The background music: one looping track at a time, chosen by the kind of scene, on the audio source of its
/// own object, which survives scene loads.
/// </summary>
public class MusicManager : Component
{
    public const string ObjectName = "MusicManager";

    public static readonly int CITY_TYPE = 1;
    public static readonly int WORLD_TYPE = 2;
    public static readonly int BATTLE_TYPE = 3;

    public static MusicManager? Inst { get; private set; }

    /// <summary>The kind playing; 0 for none.</summary>
    public int curType;

    /// <summary>Whether music is wanted; a track delivered while not is dropped.</summary>
    public bool isPlaying;

    public AudioSource? audioSource;
    public AudioClip? audioClip;

    // Only the latest request's track may play: deliveries can arrive out of order.
    private int _request;

    internal static void ResetForTests() => Inst = null;

    protected override void Awake()
    {
        Inst = this;
        GameObject.DontDestroyOnLoad(gameObject);
        audioSource = gameObject.GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>0 the city, 1 the world map, 2 a battle; other values do nothing.</summary>
    public void PlayScene(int stIndex)
    {
        switch (stIndex)
        {
            case 0: PlayCity(); break;
            case 1: PlayWorld(); break;
            case 2: PlayBattle(); break;
        }
    }

    public void PlayCity() => PlayKind(CITY_TYPE, "Music/City/city");

    public void PlayWorld() => PlayKind(WORLD_TYPE, "Music/WorldMap/world_low");

    public void PlayBattle() => PlayKind(BATTLE_TYPE, "Music/Battle/battle");

    /// <summary>Starts any track by resource path; the current kind stays.</summary>
    public void Play(string path)
    {
        isPlaying = true;
        Request(path);
    }

    public void Stop()
    {
        isPlaying = false;
        curType = 0;
        if (audioSource is { isPlaying: true })
        {
            audioSource.Stop();
        }
    }

    public void Release()
    {
        audioClip?.UnloadAudioData();
        audioClip = null;
    }

    private void PlayKind(int kind, string path)
    {
        if (curType == kind)
        {
            return;
        }
        curType = kind;
        isPlaying = true;
        Request(path);
    }

    private void Request(string path)
    {
        var ticket = ++_request;
        VGResource.LoadMusicAsync(path, (clip, _) => Delivered(ticket, clip), (object?[]?)null);
    }

    private void Delivered(int ticket, AudioClip? clip)
    {
        if (clip == null)
        {
            return;
        }
        if (ticket != _request || !isPlaying || IsDestroyed)
        {
            // An earlier request's track, or one after Stop: it never plays.
            if (!ReferenceEquals(clip, audioClip) && ticket != _request)
            {
                clip.UnloadAudioData();
            }
            return;
        }
        if (audioSource == null)
        {
            return;
        }
        if (audioSource.isPlaying)
        {
            audioSource.Stop();
        }
        if (audioClip != null && !ReferenceEquals(audioClip, clip))
        {
            audioClip.UnloadAudioData();
        }
        audioClip = clip;
        audioSource.clip = clip;
        audioSource.loop = true;
        audioSource.Play();
    }
}
