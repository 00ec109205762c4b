/*
 * Checks the loading page through its shared instance: how progress drives the bar and the car
 * controller, what Show and Hide reset, and what is left when the package is missing. The first
 * two tests use a fixture that does not start the runtime; the last builds its own engine on an
 * empty content folder.
 */
using Vorn.Game.UI;

namespace Vorn.Client.Tests.UI;

/// <summary>The loading cover: its package, sorting order, progress and the pages of its two controllers.</summary>
public class UILoadingPageTests
{
    /// <summary>
    /// Reads the instance at each use, so this class holds on to no page across a reset.
    /// </summary>
    private static UILoadingPage Page => UILoadingPage.Instance;

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(7.9f, 0)]
    [InlineData(8f, 1)]
    [InlineData(50f, 1)]
    [InlineData(100f, 1)]
    public void The_progress_fills_the_bar_and_selects_the_running_page_from_8_percent(float progress, int carPage)
    {
        using var fx = new PageFixture(start: false);
        Page.Show();
        Page.Prograss = progress;
        Assert.Equal(progress, Page.m_bar!.Value, 5);
        Assert.Equal(carPage, Page.m_car!.SelectedIndex);
        // The full bar is 1400 wide, so 50 percent gives 700 and 0 gives an empty bar.
        Assert.Equal(1400 * progress / 100, Page.m_bar.Bar!.Width, 2);
    }

    [Fact]
    public void Showing_resets_progress_and_pages_above_other_windows_and_hiding_resets_the_progress()
    {
        using var fx = new PageFixture(start: false);
        Page.Show();
        Assert.Equal(UILoadingPage.LoadedSortingOrder, Page.SortingOrder);
        Assert.Equal((0, 0, 0.0), (Page.m_car!.SelectedIndex, Page.state!.SelectedIndex, Page.m_bar!.Value));
        Assert.True(Page.ContentPane!.GetChild("bg")!.FollowsScreen);

        Page.SetState(1);
        Page.Prograss = 60;
        Assert.Equal((1, 1), (Page.m_car.SelectedIndex, Page.state.SelectedIndex));

        Page.Hide();
        Assert.Equal((0, 0.0), (Page.m_car.SelectedIndex, Page.m_bar.Value));
        Page.SetState(0); // hidden: ignored
        // The state set before hiding is still 1: Hide resets only progress and car page, and the
        // next Show brings the state back to 0.
        Assert.Equal(1, Page.state.SelectedIndex);

        Page.Show();
        Assert.Equal(0, Page.state.SelectedIndex);
    }

    [Fact]
    public void Without_its_package_the_page_shows_at_order_100_with_no_content_and_logs_why()
    {
        var empty = Path.Combine(Path.GetTempPath(), "vorn-no-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            using var engine = new ClientTestEngine(contentPath: empty);
            UILoadingPage.ResetForTests();
            Page.Show();
            Page.Prograss = 40;
            Page.SetState(1);
            Assert.True(Page.IsShowing);
            Assert.Equal(UIBase.ShownSortingOrder, Page.SortingOrder);
            Assert.Null(Page.ContentPane);
            Assert.Contains(engine.Lines, l => l.Text.Contains("UI/loading"));
        }
        finally
        {
            // Resets again even after a failed assertion, so that the instance shown without
            // content is not left for later tests.
            UILoadingPage.ResetForTests();
            Directory.Delete(empty, true);
        }
    }
}
