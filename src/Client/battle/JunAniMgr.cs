using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>
/// The junk plant's animations, on the scene object "AniMgr": the engine's idle and working clips, the two stages
/// of a disposal that follow each other by the scene's delays, the put-in animation, the green look of the handle,
/// core and tesla objects while the plant waits, and the clearing of the junk models under the points.
/// </summary>
public class JunAniMgr : Component
{
    public const string EngineName = "01_engine_01";
    public const string IdleClip = "01_engine_01";
    public const string WorkClip = "01_engine_02";
    public const float ClearDelay = 0.8f;

    public float State_1_Time;
    public float State_Engine_Time;
    public GameObject?[] Put_Junk = [];
    public GameObject?[] Stage_1 = [];
    public GameObject?[] Stage_2 = [];
    public Material? greenSideMat;
    public Material? normalMat;
    public GameObject? actionHandle;
    public GameObject?[] SetGreenSideObj = [];

    private GameObject? engine;
    private readonly UITimerCallback _stage1;
    private readonly UITimerCallback _stage2;
    private readonly UITimerCallback _clear;

    public JunAniMgr()
    {
        _stage1 = _ => { if (!IsDestroyed) { Play_Stage_1(); } };
        _stage2 = _ => { if (!IsDestroyed) { Play_Stage_2(); } };
        _clear = _ => ClearPoints();
    }

    /// <summary>The engine object, found on the first frame (or when first needed).</summary>
    public GameObject? EngineObject => engine is { IsDestroyed: false } ? engine : engine = GameObject.Find(EngineName);

    protected override void Start() => engine = GameObject.Find(EngineName);

    // The idle clip keeps its own wrap (it loops), whatever a working clip set before.
    public void PlayEngine_NoJunk()
    {
        if (EngineObject?.GetComponent<Animation>() is { } animation)
        {
            animation.wrapMode = WrapMode.Default;
            animation.Play(IdleClip);
        }
    }

    public void PlayEngine_01()
    {
        PlayOnce(EngineObject, WorkClip);
        Host.Timers.Add(State_1_Time, 1, _stage1);
    }

    public void Play_PutJunk()
    {
        foreach (var go in Put_Junk)
        {
            PlayOnce(go, null);
        }
    }

    public void Play_Stage_1()
    {
        foreach (var go in Stage_1)
        {
            PlayOnce(go, null);
        }
        Host.Timers.Add(State_Engine_Time, 1, _stage2);
    }

    public void Play_Stage_2()
    {
        foreach (var go in Stage_2)
        {
            if (go != null && go.name != EngineName)
            {
                PlayOnce(go, null);
            }
        }
    }

    public void SetMaterOnObj(GameObject? obj, Material? mat)
    {
        if (obj?.GetComponent<MeshRenderer>() is { } renderer && mat != null)
        {
            renderer.material = mat.Clone();
        }
    }

    public void SetCoreandTeslaMat(bool play)
    {
        foreach (var go in SetGreenSideObj)
        {
            if (play)
            {
                SetMaterOnObj(go, normalMat);
            }
            else
            {
                SetMaterOnObj(go, greenSideMat);
                VGLog.Error("set green");
            }
        }
    }

    public void StopAniInit()
    {
        Host.Timers.Remove(_stage1);
        Host.Timers.Remove(_stage2);
        foreach (var go in Stage_1.Concat(Stage_2).Append(EngineObject))
        {
            go?.GetComponent<Animation>()?.Stop();
        }
        Host.Timers.Add(ClearDelay, 1, _clear);
    }

    private static void ClearPoints()
    {
        for (var n = 2; n <= 5; n++)
        {
            if (GameObject.Find("point_" + n) is { } point)
            {
                foreach (var child in point.transform.Children.ToArray())
                {
                    GameObject.Destroy(child.gameObject);
                }
            }
        }
    }

    private static void PlayOnce(GameObject? go, string? clip)
    {
        if (go?.GetComponent<Animation>() is not { } animation)
        {
            return;
        }
        animation.wrapMode = WrapMode.Once;
        if (clip == null)
        {
            animation.Play();
        }
        else
        {
            animation.Play(clip);
        }
    }

    private static EngineHost Host => EngineHost.Current;
}
