/*
 * Checks how HotUI formats percentages and byte sizes, and in what order a popup button closes the
 * popup and runs its action. The text tests switch to the invariant culture while they format,
 * because the expected strings use a comma for groups and a point for decimals.
 */
using System.Globalization;
using Vorn.Client.Tests.Core.Framework;
using BT = VersionInfo.BUILD_TYPE;

namespace Vorn.Client.Tests.Resources;

public class HotUITests
{
    [Theory]
    [InlineData(0.256f, "25.60")]
    [InlineData(0.5f, "50.00")]
    [InlineData(12.345f, "1,234.50")]
    public void Percent_text(float fraction, string expected)
    {
        using var culture = new InvariantCulture();
        Assert.Equal(expected, HotUI.PercentText(fraction));
    }

    /// <summary>
    /// The unit changes only above a multiple of 1024: 1024 stays in bytes as 1,024.00 B, while
    /// 1025 / 1024 = 1.0009 shows as 1.00 KB.
    /// </summary>
    [Theory]
    [InlineData(1024L, "1,024.00 B")]
    [InlineData(1025L, "1.00 KB")]
    [InlineData(1048576L, "1,024.00 KB")]
    [InlineData(1048577L, "1.00 MB")]
    [InlineData(104853600L, "100.00 MB")]
    public void Size_text(long bytes, string expected)
    {
        using var culture = new InvariantCulture();
        Assert.Equal(expected, HotUI.SizeText(bytes));
    }

    [Fact]
    public void A_button_hides_the_popup_before_its_action_so_a_popup_raised_by_the_action_stays()
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        fx.Start();
        var screen = fx.Screen;
        var ran = new List<string>();
        screen.ShowPopup("T", "first", () =>
        {
            ran.Add("sure");
            screen.ShowPopupCancel("T2", "again", () => ran.Add("cancel"), "Exit");
        }, () => ran.Add("never"), "Yes", "No");

        // The sure action runs inside this click and raises T2, so hiding the popup after the
        // action would close T2 and fail the next assertion.
        fx.ClickSure();
        Assert.True(screen.IsPopupShowing);
        Assert.Equal(("T2", "again", 2), (fx.PopupTitle, fx.PopupText, screen.popupController!.SelectedIndex));
        Assert.False(screen.sureBtn!.IsShownByGears);

        fx.ClickCancel();
        Assert.False(screen.IsPopupShowing);
        Assert.Equal(new[] { "sure", "cancel" }, ran);
    }

    private sealed class InvariantCulture : IDisposable
    {
        /// <summary>
        /// The field initializer runs before the constructor body, so this holds the culture that
        /// Dispose puts back.
        /// </summary>
        private readonly CultureInfo _before = CultureInfo.CurrentCulture;

        public InvariantCulture() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        public void Dispose() => CultureInfo.CurrentCulture = _before;
    }
}
