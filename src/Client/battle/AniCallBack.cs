using System.Globalization;
using Vorn.Engine;

/// <summary>
/// The animation event target on the root of a unit model: effects at hang points, sounds, the attack's moment
/// of impact, hit effects, random march clips and looping clips. The model's clips call these operations by
/// name; only the names below are taken. Outside a battle <see cref="Unit"/> stays unset and the impact does nothing.
/// </summary>
public class AniCallBack : Component, IAnimationEventReceiver
{
    public const string HitEffectPath = "ArtResources/Effects/Prefab/hit_2";
    public const string HitPointName = "Point_hit";
    public static readonly string[] MarchClips = ["run1", "run2", "run3"];

    /// <summary>The hang points; hang point number n (counted from 1) is element n - 1.</summary>
    public Transform?[] Points = [];

    public AudioSource? audioSource;

    /// <summary>The battle unit that owns the model; set when the model is loaded for a battle.</summary>
    public SingleArmyUnit? Unit;

    public Animation? animation;

    /// <summary>The march clip chosen last.</summary>
    public string lastAni = "run1";

    protected override void Awake()
    {
        audioSource = gameObject.AddComponent<AudioSource>();
        audioSource.volume = 1f;
        audioSource.spatialBlend = 0f;
    }

    protected override void Start() => animation = GetComponent<Animation>();

    public bool OnAnimationEvent(string functionName, string? stringParameter)
    {
        switch (functionName)
        {
            case nameof(PlayEffect):
                PlayEffect(stringParameter);
                return true;
            case nameof(PlaySound):
                PlaySound(stringParameter);
                return true;
            case nameof(PlayFlashRed):
                PlayFlashRed();
                return true;
            case nameof(PlayHit):
                PlayHit();
                return true;
            case nameof(PlayMarchRandom):
                PlayMarchRandom();
                return true;
            case nameof(PlayAnimationLoop):
                PlayAnimationLoop(stringParameter ?? "");
                return true;
            default:
                return false;
        }
    }

    /// <summary>An effect at a hang point: the template path, "#", and the hang point number counted from 1.</summary>
    public void PlayEffect(string? strEffectPath)
    {
        if (string.IsNullOrEmpty(strEffectPath))
        {
            return;
        }
        var mark = strEffectPath.IndexOf('#');
        if (mark < 0)
        {
            VGLog.DebugError("EffectPath is no hang point");
            return;
        }
        if (!int.TryParse(strEffectPath[(mark + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var point))
        {
            VGLog.DebugError("EffectPath is no hang point: " + strEffectPath);
            return;
        }
        LoadEffect(strEffectPath[..mark], point);
    }

    private void LoadEffect(string path, int point)
    {
        if (VGResource.USE_BUNDLE_LOAD)
        {
            VGResource.LoadGameObjectAsync(path, (template, data) => CreateEffect(template, data.Get<int>(0)), [point]);
        }
        else
        {
            CreateEffect(VGResource.LoadGameObject(path), point);
        }
    }

    /// <summary>An instance of the effect under hang point <paramref name="point"/> (counted from 1; 0 shows nothing).</summary>
    public void CreateEffect(GameObject? template, int point)
    {
        if (point == 0 || IsDestroyed || gameObject.IsDestroyed)
        {
            return;
        }
        if (point < 1 || point > Points.Length || Points[point - 1] is not { } hang || hang.gameObject.IsDestroyed)
        {
            VGLog.DebugError("hang point " + point + " is not among the " + Points.Length + " of " + transform.GetPath());
            return;
        }
        if (template == null)
        {
            VGLog.DebugError("no effect template for the hang point " + point + " of " + transform.GetPath());
            return;
        }
        var effect = GameObject.Instantiate(template, hang);
        effect.transform.localPosition = System.Numerics.Vector3.Zero;
        effect.transform.localRotation = System.Numerics.Quaternion.Identity;
    }

    /// <summary>Plays a sound effect once; a newer one replaces one still playing.</summary>
    public void PlaySound(string? strSoundPath)
    {
        if (string.IsNullOrEmpty(strSoundPath))
        {
            VGLog.DebugError("strSoundPath is null");
            return;
        }
        if (VGResource.USE_BUNDLE_LOAD)
        {
            VGResource.LoadSoundEffectAsync(strSoundPath, (clip, _) => PlayClip(clip), (object?[]?)null);
        }
        else
        {
            PlayClip(VGResource.LoadSoundEffect(strSoundPath));
        }
    }

    private void PlayClip(AudioClip? clip)
    {
        if (clip == null || audioSource == null || audioSource.IsDestroyed)
        {
            return;
        }
        audioSource.Stop();
        audioSource.clip = clip;
        audioSource.Play();
    }

    /// <summary>The moment of impact of the owner's attack.</summary>
    public void PlayFlashRed() => Unit?.CallHurt();

    /// <summary>The hit effect at every hang point named "Point_hit".</summary>
    public void PlayHit()
    {
        for (var i = 0; i < Points.Length; i++)
        {
            if (Points[i] is { } p && !p.gameObject.IsDestroyed && p.name == HitPointName)
            {
                LoadEffect(HitEffectPath, i + 1);
            }
        }
    }

    /// <summary>One of the march clips at random, never the one chosen last.</summary>
    public void PlayMarchRandom()
    {
        string choice;
        do
        {
            var r = Engine.Random.Range(1, 100);
            choice = r < 30 ? MarchClips[0] : r < 60 ? MarchClips[1] : MarchClips[2];
        }
        while (choice == lastAni);
        Engine.Log.Write(LogType.Warning, "================== " + choice);
        lastAni = choice;
        animation?.Play(choice);
    }

    /// <summary>The object's animation loops from now on, and plays the clip.</summary>
    public void PlayAnimationLoop(string name)
    {
        if (animation == null)
        {
            return;
        }
        animation.wrapMode = WrapMode.Loop;
        animation.Play(name);
    }
}
