using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.UI;

/// <summary>
/// The floating notice: one line of text above everything for 2 s, then a 0.5 s fade, then it leaves the
/// screen. The caller puts the window on screen, then sets the text with <see cref="SetCutUICon"/>; a second
/// text within the 2 s restarts the count, and a text raised during the fade cancels the pending removal.
/// It takes no touches. Main thread only.
/// </summary>
public class UIPopupMsg : UIBase
{
    public const int NoticeSortingOrder = 10000000;
    public const float ShowSeconds = 2f;
    public const float FadeSeconds = 0.5f;

    private const string Package = "common";

    private static UIPopupMsg? _instance;

    internal readonly string errorPackagePath = "UI/common/common";
    internal readonly string sceneCutComPath = "panel_floating_scenecut";
    internal readonly string errorUIComPath = "panel_floating_cue";
    internal readonly string popupUITextPath = "text_scene_name";
    internal string currentErrorReason = "";

    // Timers are keyed by callback: one delegate each, made once, so that adding again restarts it.
    private readonly UITimerCallback _fade;
    private readonly UITimerCallback _remove;

    /// <summary>Builds the content at once from the UI package "common", which must have been added.</summary>
    public UIPopupMsg()
    {
        Name = "UIPopupMsg";
        Touchable = false;
        _fade = _ => Fade();
        _remove = _ => Hide();
        BuildContent();
    }

    // Without the package the built-in look stands in; a new version of the package builds it again.
    private void BuildContent()
    {
        UIFallbackLook.Register(EngineHost.Current.UI.Packages);
        if (UIPackage.CreateObject(Package, errorUIComPath) is UIComponent content)
        {
            ContentPane = content;
            popupUIText = content.GetChild(popupUITextPath) as UITextField;
            popup_Con = content.GetController("c1");
            Center();
        }
        else
        {
            VGLog.Error("floating notice: the UI package {0} has no component {1} (is the package added?)", Package, errorUIComPath);
        }
    }

    protected override void OnInit()
    {
        if (ContentPane == null)
        {
            BuildContent();
        }
    }

    public static UIPopupMsg Instance => _instance ??= new UIPopupMsg();

    internal UITextField? popupUIText { get; private set; }

    internal UIController? popup_Con { get; private set; }

    /// <summary>
    /// The notice with a new text: taken off first when it is up, so that it starts again, then shown with the text.
    /// </summary>
    internal void ShowAnew(string text)
    {
        if (IsShowing)
        {
            Hide();
        }
        Show();
        SetCutUICon(text);
    }

    /// <summary>Shows the text for 2 s above everything, then fades it out.</summary>
    public void SetCutUICon(string msg)
    {
        SortingOrder = NoticeSortingOrder;
        if (popup_Con != null)
        {
            popup_Con.SelectedIndex = 1;
        }
        var timers = EngineHost.Current.UI.Timers;
        timers.Remove(_remove);
        timers.Add(ShowSeconds, 1, _fade);
        if (popupUIText != null)
        {
            popupUIText.Text = msg ?? "";
        }
    }

    private void Fade()
    {
        if (popup_Con != null)
        {
            popup_Con.SelectedIndex = 2;
        }
        if (popupUIText != null)
        {
            popupUIText.Text = "";
        }
        EngineHost.Current.UI.Timers.Add(FadeSeconds, 1, _remove);
    }

    internal static void ResetForTests() => _instance = null;
}
