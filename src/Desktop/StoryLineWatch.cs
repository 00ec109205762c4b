using Vorn.Engine;
using Vorn.Game;

namespace Vorn.Desktop;

/// <summary>
/// Tells the frame at which a line of the opening story (the one after a given number of taps) began typing with
/// its speaker shown (--story-line), from which a screenshot can count its frames.
/// </summary>
internal sealed class StoryLineWatch
{
    private readonly EngineHost _host;
    private readonly int _taps;

    private StoryLineWatch(EngineHost host, int taps)
    {
        _host = host;
        _taps = taps;
    }

    public static StoryLineWatch Install(EngineHost host, int taps)
    {
        var watch = new StoryLineWatch(host, taps);
        host.AddFrameStep(FramePhase.Tasks, watch.Watch);
        return watch;
    }

    /// <summary>The frame the line began typing beside its speaker, none before.</summary>
    public int? LineFrame { get; private set; }

    private void Watch()
    {
        if (GameObject.Find(Main.ObjectName)?.GetComponent<Main>()?.m_aGameApp?.m_iCurrentMoudle is not CutScene story
            || story.m_nStep != _taps || story.tp is not { IsTyping: true } || story.go == null || story.DialogCon is not { SelectedIndex: > 0 })
        {
            return;
        }
        LineFrame = _host.Clock.frameCount;
        _host.RemoveFrameStep(FramePhase.Tasks, Watch);
    }
}
