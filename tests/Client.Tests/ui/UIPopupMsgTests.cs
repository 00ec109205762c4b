using Vorn.Game.UI;

namespace Vorn.Client.Tests.UI;

/// <summary>The floating notice's pages on the test clock: 2 s shown, 0.5 s fading, then off the screen.</summary>
public class UIPopupMsgTests : IDisposable
{
    private readonly PageFixture _fx = new(start: false);
    private double _now;

    public void Dispose() => _fx.Dispose();

    private static UIPopupMsg Notice => UIPopupMsg.Instance;

    private void Until(double seconds)
    {
        while (_now < seconds)
        {
            _fx.Engine.Frames(1, 0.25);
            _now += 0.25;
        }
    }

    private static string State =>
        $"{Notice.popup_Con!.SelectedIndex} '{Notice.popupUIText!.Text}' {(Notice.IsShowing ? "shown" : "hidden")}";

    // The socket client's and the core handler's way: take it off when it shows, then show it again.
    private static void Raise(string text)
    {
        if (Notice.IsShowing)
        {
            Notice.Hide();
        }
        Notice.Show();
        Notice.SetCutUICon(text);
    }

    // Raised at `since`: the text for two seconds, then the fade's page for half a second, then off the screen.
    private void AssertShownThenGone(string text, double since)
    {
        Until(since + 1.75);
        Assert.Equal($"1 '{text}' shown", State);
        Until(since + 2);
        Assert.Equal("2 '' shown", State);
        Until(since + 2.25);
        Assert.Equal("2 '' shown", State);
        Until(since + 2.5);
        Assert.False(Notice.IsShowing);
    }

    [Fact]
    public void A_notice_shows_above_everything_for_two_seconds_then_fades_for_half_a_second()
    {
        Raise("MB_NOTICE");
        Assert.Equal(UIPopupMsg.NoticeSortingOrder, Notice.SortingOrder);
        Assert.Equal("1 'MB_NOTICE' shown", State);
        AssertShownThenGone("MB_NOTICE", since: 0);
    }

    [Fact]
    public void A_second_notice_within_the_two_seconds_replaces_the_text_and_restarts_the_count()
    {
        Notice.Show();
        Notice.SetCutUICon("first");
        Until(1);
        Notice.Show(); // already showing: the callers that only show it
        Notice.SetCutUICon("second");
        AssertShownThenGone("second", since: 1);
    }

    [Fact]
    public void A_notice_raised_during_the_fade_is_not_taken_off_by_the_earlier_removal()
    {
        Raise("first");
        Until(2.25);
        Assert.Equal("2 '' shown", State);
        Raise("second");
        Assert.Equal(UIPopupMsg.NoticeSortingOrder, Notice.SortingOrder);
        AssertShownThenGone("second", since: 2.25);
    }
}
