using Vorn.Engine;

/// <summary>
/// The animation and effect component on the root of a unit model: the model's clips call it at chosen frames, and
/// it plays the unit's sounds through a flat source of its own. Models shown outside a battle carry it too; there
/// only the source's volume is used.
/// </summary>
public class AniCallBack : Component
{
    /// <summary>The hang points of the model; hang point n (from 1) is element n - 1.</summary>
    public Transform?[] Points = [];

    public AudioSource? audioSource;

    public Animation? animation;

    /// <summary>The march clip chosen last.</summary>
    public string lastAni = "run1";

    protected override void Awake()
    {
        audioSource = gameObject.AddComponent<AudioSource>();
        audioSource.volume = 1;
        audioSource.spatialBlend = 0;
    }

    protected override void Start()
    {
        animation = GetComponent<Animation>();
    }
}
