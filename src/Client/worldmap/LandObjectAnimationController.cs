using Vorn.Engine;

/// <summary>
/// The idle and alliance hunt clips of a creature model. Idle clips are drawn at random, never the same one
/// twice in a row; each idle clip ends in an event that draws the next. A hunt state locks the model out of the
/// idle cycle for good and clears its hang points first.
/// </summary>
public class LandObjectAnimationController : Component, IAnimationEventReceiver
{
    public List<Transform>? ClearPoints;
    public Animation? animation;
    public bool isLock;
    public string lastIdle = string.Empty;
    public string cIdle = string.Empty;

    /// <summary>Draws a whole number from 1 to 99; the engine's random source unless a test scripts it.</summary>
    internal Func<int>? draw;

    protected override void Awake() => animation = GetComponent<Animation>();

    public bool OnAnimationEvent(string functionName, string? stringParameter)
    {
        if (functionName != nameof(IdelAniCallback))
        {
            return false;
        }
        IdelAniCallback();
        return true;
    }

    /// <summary>A clip other than the one played last; the very first draw only sets what "last" is.</summary>
    public void PlayIdel()
    {
        while (!isLock)
        {
            var r = draw?.Invoke() ?? Engine.Random.Range(1, 100);
            cIdle = r < 30 ? "idle_1" : r >= 60 ? "idle_3" : "idle_2";
            if (lastIdle.Length == 0)
            {
                lastIdle = cIdle;
            }
            if (cIdle != lastIdle)
            {
                lastIdle = cIdle;
                animation?.Play(cIdle);
                return;
            }
        }
    }

    public void IdelAniCallback() => PlayIdel();

    public void PlayAllianceHunt(byte state)
    {
        ClearPoint();
        isLock = true;
        var clip = state switch
        {
            0 => "normal",
            1 => "enraged",
            2 => "evasive",
            _ => null,
        };
        if (clip != null)
        {
            animation?.Play(clip);
        }
    }

    /// <summary>Ready for another cell: a pooled model starts its idle cycle afresh.</summary>
    public void ResetForReuse()
    {
        isLock = false;
        lastIdle = string.Empty;
        cIdle = string.Empty;
    }

    public void ClearPoint()
    {
        if (ClearPoints == null)
        {
            return;
        }
        foreach (var point in ClearPoints)
        {
            foreach (var child in point.Children.ToList())
            {
                GameObject.Destroy(child.gameObject);
            }
        }
    }
}
