using Vorn.Engine.UI;

/// <summary>One toolkit transition for the scripts: played with a completion action, or stopped.</summary>
public class VTransition
{
    public UITransition _transition;

    private Action? _onComplete;

    public VTransition(UITransition transition)
    {
        _transition = transition;
    }

    public static VTransition Create(UITransition transition) => new(transition);

    /// <summary>Plays from the start; only the action of the latest play runs when it completes.</summary>
    public void Play(Action? onComplete)
    {
        _onComplete = onComplete;
        _transition.Play(() => _onComplete?.Invoke());
    }

    public void Stop() => _transition.Stop();
}
