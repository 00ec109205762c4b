using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.UI;

/// <summary>
/// The full-screen loading cover: a progress bar in percent and a state selector (page 0 while scenes load,
/// 1 while the game-server login connects). Its UI package is loaded once, at its first showing, and kept for
/// the life of the process; once it is there the page shows at sorting order 1000000. Main thread only.
/// </summary>
public class UILoadingPage : UIBase
{
    public const int LoadedSortingOrder = 1000000;

    /// <summary>The progress from which the bar's controller "car" shows its running page.</summary>
    public const float RunningFrom = 8f;

    private const string BundlePath = "UI/loading";
    private const string Package = "loading";

    private static UILoadingPage? _instance;

    internal readonly string loadingPackagePath = "UI/loading/loading";
    internal readonly string loadingComPath = "loading";
    internal readonly string progressbar = "progressbar";

    public UILoadingPage()
    {
        Name = "UILoadingPage";
    }

    public static UILoadingPage Instance => _instance ??= new UILoadingPage();

    internal UIProgressBar? m_bar { get; private set; }

    internal UIController? m_car { get; private set; }

    internal UIController? state { get; private set; }

    /// <summary>The UI package's bundle, loaded at the first showing; null while it could not be loaded.</summary>
    internal AssetBundle? bundle { get; private set; }

    /// <summary>The progress in percent, 0 to 100.</summary>
    public float Prograss
    {
        set
        {
            if (m_bar != null)
            {
                m_bar.Value = value;
            }
            if (m_car != null)
            {
                m_car.SelectedIndex = value >= RunningFrom ? 1 : 0;
            }
        }
    }

    /// <summary>Selects the page of the controller "state"; ignored while the page is hidden.</summary>
    public void SetState(int index)
    {
        if (IsShowing && state != null)
        {
            state.SelectedIndex = index;
        }
    }

    public void MainShow() => Show();

    public void MainHide() => Hide();

    protected override void OnInit()
    {
        // The bundle is loaded once; the content is built again when a new version of the package replaced it.
        if (bundle == null)
        {
            bundle = VGResource.LoadUI(BundlePath);
            if (bundle == null)
            {
                VGLog.Error("loading page: the UI bundle {0} could not be loaded", BundlePath);
                return;
            }
            VGUIPackage.AddPackage(BundlePath, bundle);
        }
        if (UIPackage.CreateObject(Package, loadingComPath) is not UIComponent content)
        {
            VGLog.Error("loading page: the UI package {0} has no component {1}", Package, loadingComPath);
            return;
        }
        ContentPane = content;
        content.GetChild("bg")?.MakeFullScreen();
        m_bar = content.GetChild(progressbar) as UIProgressBar;
        m_car = m_bar?.GetController("car");
        state = content.GetController("state");
        Center();
    }

    protected override void OnShown()
    {
        base.OnShown();
        if (bundle != null)
        {
            Prograss = 0; // also puts the bar's "car" on its first page
            SortingOrder = LoadedSortingOrder;
            SetState(0);
        }
    }

    protected override void OnHide()
    {
        base.OnHide();
        Prograss = 0;
    }

    internal static void ResetForTests() => _instance = null;
}
