/*
 * Shows a minimal window of each sound kind and records the sounds the UI host is asked to play,
 * with and without the package that holds them.
 */
using Vorn.Engine.UI;
using Vorn.Game.UI;

namespace Vorn.Client.Tests.UI;

/// <summary>The window base's show sound by kind.</summary>
public class UIBaseTests
{
    private sealed class Sounding : UIBase
    {
        /// <summary>
        /// The kind is set in the constructor because the sound is chosen during Show.
        /// </summary>
        public Sounding(Sound_AniType kind) => soundType = kind;
    }

    [Theory]
    [InlineData(Sound_AniType.None, true, "")]
    [InlineData(Sound_AniType.Popup, true, "Sounds_UI_Menu_Popup")]
    [InlineData(Sound_AniType.Fly, true, "Sounds_UI_Frame_Flyin")]
    [InlineData(Sound_AniType.Popup, false, "")]
    public void The_show_step_plays_the_sound_of_its_kind_and_still_shows(Sound_AniType kind, bool packageAdded, string expected)
    {
        using var engine = new ClientTestEngine();
        if (packageAdded)
        {
            engine.Host.UI.Packages.AddPackage("UI/common");
        }
        var played = new List<string>();
        // The handler is attached before Show, since a request raised earlier would be missed.
        engine.Host.UI.SoundRequested += (item, _) => played.Add(item.Name);
        var window = new Sounding(kind);
        window.Show();
        Assert.Equal(expected, string.Join(",", played));
        // Checked in every case, so a missing package costs the sound but not the window.
        Assert.Equal(UIBase.ShownSortingOrder, window.SortingOrder);
    }
}
