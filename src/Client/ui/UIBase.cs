using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.UI;

/// <summary>
/// The base of every window of the client, native or script page: it moves to sorting order 100 each time it
/// is shown, and its show step can open with a UI sound of the package "common" chosen by its sound kind.
/// </summary>
public class UIBase : UIWindow
{
    public const int ShownSortingOrder = 100;

    public const string SoundPackage = "common";

    public bool b_HaveShowAni;

    /// <summary>No window of the client sets another kind, and scripts cannot reach it.</summary>
    protected Sound_AniType soundType = Sound_AniType.None;

    protected override void OnShown()
    {
        base.OnShown();
        SortingOrder = ShownSortingOrder;
    }

    protected override void DoShowAnimation()
    {
        var item = soundType switch
        {
            Sound_AniType.Popup => "Sounds_UI_Menu_Popup",
            Sound_AniType.Fly => "Sounds_UI_Frame_Flyin",
            _ => null,
        };
        if (item != null && EngineHost.HasCurrent)
        {
            var ui = EngineHost.Current.UI;
            ui.PlayOneShotSound(ui.Packages.GetItem(SoundPackage, item));
        }
        base.DoShowAnimation();
    }

    protected override void DoHideAnimation() => base.DoHideAnimation();
}
