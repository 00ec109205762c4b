using System.Numerics;
using Vorn.Engine;

namespace Vorn.Client.Tests.EndToEnd;

/// <summary>A player tapping through the opening story whenever its dialogue waits for a tap.</summary>
internal static class OpeningStoryRun
{
    /// <summary>Frames until the story is no longer the current module, tapping its dialogue panel as a player would.</summary>
    public static void TapThrough(ClientTestEngine engine)
    {
        EndToEndRun.Until(engine, () =>
        {
            if (Vorn.Game.Main.Inst?.m_aGameApp?.m_iCurrentMoudle is not CutScene story)
            {
                return true;
            }
            if (story.DialogPanel?.GetChild("panel") is { Touchable: true, OnStage: true } panel && story.go != null)
            {
                var at = panel.LocalToGlobal(new Vector2(panel.Width / 2, panel.Height / 2));
                var root = engine.Host.UIRoot;
                root.PointerMove(0, at);
                root.PointerDown(0, at);
                root.PointerUp(0, at);
            }
            return false;
        }, "the end of the opening story");
    }
}
