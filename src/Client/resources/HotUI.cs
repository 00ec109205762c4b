using System.Collections;
using System.Globalization;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.UI;

/// <summary>
/// The update screen, shown from the first frames until the login hides it: the update engine's steps and
/// progress, a pop-up that asks the player when something fails, and at the end the load of the full language
/// table and the start-up manager's enter-game action. Every text comes from the start-up table.
/// </summary>
public class HotUI : UIBase, IHotEngineUI
{
    public const string PackagePath = "UI/update/update";
    public const string PackageName = "update";
    public const string ComponentName = "update";

    internal UIController? uiController;
    internal UIProgressBar? signeBar;
    internal UIController? signeBarController;
    internal UIProgressBar? doubleBar;
    internal UITextField? progressText;
    internal UITextField? centerText;
    internal UITextField? leftText;
    internal UIObject? bgImage;
    internal UIComponent? pageCom;
    internal UIObject? popupBG;
    internal UIComponent? popupCom;
    internal UIController? popupController;
    internal UITextField? pTitleText;
    internal UITextField? pMsgText;
    internal UIButton? sureBtn;
    internal UITextField? sureText;
    internal UIButton? cancelBtn;
    internal UITextField? cancelText;
    private Action? enterGameAction;
    internal bool isHide;
    private int pageIndex;
    private readonly int pageTotalCount;
    private Action? sureClickAction;
    private Action? cancelClickAction;

    public HotUI()
    {
        pageTotalCount = 3;
        Name = "HotUI";
    }

    /// <summary>Whether the pop-up is on screen.</summary>
    public bool IsPopupShowing => popupCom is { Visible: true } && IsShowing;

    public void SetEnterGameAction(Action enterGameAction) => this.enterGameAction = enterGameAction;

    public void HideText()
    {
        if (centerText != null)
        {
            centerText.Text = "";
        }
        if (leftText != null)
        {
            leftText.Text = "";
        }
    }

    /// <summary>Advances the picture index, 1 to the page count and round again.</summary>
    public int GetPageNextIndex()
    {
        pageIndex = pageIndex + 1 > pageTotalCount ? 1 : pageIndex + 1;
        return pageIndex;
    }

    protected override void OnInit()
    {
        var ui = EngineHost.Current.UI;
        // Shown before the shipped packages are unpacked: its UI package is built into the application.
        if (EngineHost.Current.Resources.UIPackage(PackagePath) is not { } source
            || ui.Packages.AddPackage(PackagePath, source) == null
            || ui.Packages.CreateObject(PackageName, ComponentName) is not UIComponent content)
        {
            VGLog.Error("the update screen's UI package {0} cannot be read; the screen stays empty", PackagePath);
            return;
        }
        ContentPane = content;
        Center();
        CentersOnResize = true;
        uiController = content.GetController("type");
        signeBar = content.GetChild<UIProgressBar>("bar");
        signeBarController = signeBar?.GetController("type");
        doubleBar = content.GetChild<UIProgressBar>("bar2");
        progressText = content.GetChild<UITextField>("loading_text");
        centerText = content.GetChild<UITextField>("mt_text");
        leftText = content.GetChild<UITextField>("left_text");
        bgImage = content.GetChild("bg");
        bgImage?.MakeFullScreen();
        pageCom = content.GetChild<UIComponent>("page");
        popupCom = content.GetChild<UIComponent>("popup");
        popupController = popupCom?.GetController("type");
        pTitleText = popupCom?.GetChild<UITextField>("text_title");
        pMsgText = popupCom?.GetChild<UITextField>("text");
        sureBtn = popupCom?.GetChild<UIButton>("sureBtn");
        sureText = sureBtn?.GetChild<UITextField>("title");
        cancelBtn = popupCom?.GetChild<UIButton>("cancelBtn");
        cancelText = cancelBtn?.GetChild<UITextField>("title");
        sureBtn?.OnClick.Add(OnClickSure);
        cancelBtn?.OnClick.Add(OnClickCancel);
        popupBG = popupCom?.GetChild("bg");
        if (popupCom != null)
        {
            popupCom.Visible = false;
            popupCom.Center();
            if (popupBG != null)
            {
                // The pop-up's cover spans the whole screen around the centred pop-up.
                var root = ui.Root;
                popupBG.SetSize(root.Width, root.Height);
                popupBG.SetXY((popupCom.Width - root.Width) / 2, (popupCom.Height - root.Height) / 2);
            }
        }
    }

    protected override void OnShown()
    {
        base.OnShown();
        isHide = false;
    }

    protected override void OnHide()
    {
        isHide = true;
        base.OnHide();
        EngineHost.Current.Coroutines.StopAll(this);
        Dispose();
        EngineHost.Current.UI.Packages.RemovePackage(PackageName);
    }

    public override void Dispose()
    {
        if (EngineHost.HasCurrent)
        {
            EngineHost.Current.Coroutines.StopAll(this);
        }
        base.Dispose();
    }

    // Pop-up

    public void ShowPopup(string title, string info, Action sureAction, Action cancelAction, string sureBtnText, string cancelBtnText)
    {
        OpenPopup(0, title, info);
        SetText(sureText, sureBtnText);
        SetText(cancelText, cancelBtnText);
        sureClickAction = sureAction;
        cancelClickAction = cancelAction;
    }

    public void ShowPopupSure(string title, string info, Action sureAction, string sureBtnText)
    {
        OpenPopup(1, title, info);
        SetText(sureText, sureBtnText);
        sureClickAction = sureAction;
    }

    public void ShowPopupCancel(string title, string info, Action cancelAction, string cancelBtnText)
    {
        OpenPopup(2, title, info);
        SetText(cancelText, cancelBtnText);
        cancelClickAction = cancelAction;
    }

    private void OpenPopup(int page, string title, string info)
    {
        if (popupCom == null)
        {
            VGLog.Error("update screen pop-up without its UI: {0} / {1}", title, info);
            return;
        }
        popupCom.Visible = true;
        if (popupController != null)
        {
            popupController.SelectedIndex = page;
        }
        SetText(pTitleText, title);
        SetText(pMsgText, info);
    }

    // The pop-up hides before the action runs, so that a pop-up the action raises at once stays on screen.
    private void OnClickSure()
    {
        HidePopup();
        sureClickAction?.Invoke();
    }

    private void OnClickCancel()
    {
        HidePopup();
        cancelClickAction?.Invoke();
    }

    private void HidePopup()
    {
        if (popupCom != null)
        {
            popupCom.Visible = false;
        }
    }

    private void RetryQuitPopup(string title, string info, HotEngine engine) =>
        ShowPopup(title, info, engine.Retry, Quit, Language.Get2("Retry"), Language.Get2("Quit"));

    private static void Quit() => EngineHost.Current.RequestQuit();

    // Update engine steps

    public void HOT_InitUI() => SelectPage(HOTUI_TYPE.Init);

    public void HOT_InitUnpackStream()
    {
        SelectPage(HOTUI_TYPE.Init);
        SelectBarPage(0);
        SetBar(signeBar, 1, 0);
        SetText(progressText, "");
    }

    public void HOT_UnpackStreamingDecompression() => SelectPage(HOTUI_TYPE.Decompression);

    public void HOT_SetUnpackStreamProgress(float total, float current) => UnpackProgress("UPDATE_11", total, current);

    public void HOT_UnpackStreamFinished() => Finished("UPDATE_12");

    public void HOT_UnpackStreamError(string error, HotEngine engine) =>
        RetryQuitPopup(Language.Get2("MB_NOTICE"), Language.Get2("UPDATE_13") + error, engine);

    public void HOT_InitFirst() => SelectPage(HOTUI_TYPE.Init);

    public void HOT_InitDownloadFirst()
    {
        SelectPage(HOTUI_TYPE.SingleProgress);
        SelectBarPage(1);
        SetBar(signeBar, 1, 0);
        SetText(progressText, "");
    }

    public void HOT_SetDownloadFirstProgress(float progress)
    {
        SetText(progressText, Format(Language.Get2("UPDATE_14"), PercentText(progress)));
        SetBar(signeBar, 1, progress);
    }

    public void HOT_DownloadFirstFinished() => Finished("UPDATE_15");

    public void HOT_DownloadFirstError(string error, HotEngine engine) =>
        RetryQuitPopup(Language.Get2("MB_NOTICE"), Language.Get2("UPDATE_16"), engine);

    public void HOT_InitUnpackFirst() => HOT_InitUnpackStream();

    public void HOT_UnpackFirstDecompression() => SelectPage(HOTUI_TYPE.Decompression);

    public void HOT_SetUnpackFirstProgress(float total, float current) => UnpackProgress("UPDATE_27", total, current);

    public void HOT_UnpackFirstFinished() => Finished("UPDATE_28");

    public void HOT_UnpackFirstError(string error, HotEngine engine) =>
        RetryQuitPopup(Language.Get2("MB_NOTICE"), Language.Get2("UPDATE_29"), engine);

    public void HOT_InitCheckUpdate()
    {
        SelectPage(HOTUI_TYPE.LeftNotice);
        SetText(leftText, Language.Get2("UPDATE_30"));
    }

    public void HOT_CheckUpdateSure(Action sureAction, Action cancelAction, HotEngine engine)
    {
        if (EngineHost.Current.internetReachability != NetworkReachability.NotReachable)
        {
            sureAction();
            return;
        }
        ShowPopup(Language.Get2("UPDATE_31"), Language.Get2("UPDATE_32"), engine.Retry, cancelAction,
            Language.Get2("Retry"), Language.Get2("Quit"));
    }

    public void HOT_CheckHotUpdateError(string error, HotEngine engine) =>
        RetryQuitPopup(Language.Get2("UPDATE_31"), Language.Get2("UPDATE_32"), engine);

    public void HOT_InitHot()
    {
        SelectPage(HOTUI_TYPE.SingleProgress);
        SelectBarPage(1);
        SetBar(signeBar, 1, 0);
        SetBar(doubleBar, 1, 0);
        SetText(progressText, "");
    }

    public void HOT_SetHotProgress(float total, float current, float progress)
    {
        SetBar(signeBar, 1, progress);
        SetBar(doubleBar, total, current);
        SetText(progressText, Format(Language.Get2("UPDATE_33"), (int)current, (int)total, PercentText(progress)));
    }

    public void HOT_HotFinished()
    {
        SetBar(signeBar, 1, 1);
        SetBar(doubleBar, 1, 1);
        SetText(progressText, Language.Get2("UPDATE_34"));
    }

    public void HOT_HotError(string error, HotEngine engine) =>
        RetryQuitPopup(Language.Get2("MB_NOTICE"), Language.Get2("UPDATE_35"), engine);

    public void EnterGame()
    {
        SelectPage(HOTUI_TYPE.LeftNotice);
        SetText(leftText, Language.Get2("UPDATE_36"));
        LoadLanguage();
    }

    public void OutOfMemory(long memorySize)
    {
        var text = memorySize > 0 ? Format(Language.Get2("UPDATE_38"), SizeText(memorySize)) : Language.Get2("UPDATE_39");
        ShowPopupCancel(Language.Get2("UPDATE_37"), text, Quit, Language.Get2("Exit"));
    }

    public void NetworkInterruption(HotEngine engine) =>
        RetryQuitPopup(Language.Get2("UPDATE_31"), Language.Get2("UPDATE_32"), engine);

    /// <summary>The fraction as a percent with two decimals and group separators ("{0:N}").</summary>
    public static string PercentText(float fraction) => string.Format(CultureInfo.CurrentCulture, "{0:N}", fraction * 100.0);

    /// <summary>A byte count in B up to 1 KiB, KB up to 1 MiB, MB above.</summary>
    public static string SizeText(long n)
    {
        if (n <= 1024)
        {
            return string.Format(CultureInfo.CurrentCulture, "{0:N} B", (double)n);
        }
        if (n <= 1048576)
        {
            return string.Format(CultureInfo.CurrentCulture, "{0:N} KB", n / 1024.0);
        }
        return string.Format(CultureInfo.CurrentCulture, "{0:N} MB", n / 1048576.0);
    }

    // The full language table, then the enter-game action half a second after it has been read.
    private void LoadLanguage()
    {
        VornKochava.SendEvent("BeginToLoadTheLanguage");
        // The language package the update brought into the data folder, else the table built into the application.
        var bytes = VGResource.LoadTxtAsync("Language/" + AppConst.language)?.bytes;
        if (bytes == null)
        {
            VornKochava.SendEvent("BeginToLoadBaseTheLanguage");
            bytes = EngineHost.Current.Resources.LoadText("BaseLanguage/" + AppConst.language);
        }
        if (bytes is not { Length: > 0 })
        {
            VornKochava.SendEvent("FailedToLoadTheLanguage");
            StartEnterGameStep();
            return;
        }
        if (Language.IsInitComplete)
        {
            // A table read before would run the earlier screen's action, not this one's: go on here.
            VornKochava.SendEvent("SucceedToLoadTheLanguage");
            StartEnterGameStep();
            return;
        }
        Language.Init(bytes, () =>
        {
            VornKochava.SendEvent("SucceedToLoadTheLanguage");
            StartEnterGameStep();
        });
    }

    private void StartEnterGameStep() => EngineHost.Current.Coroutines.Start(this, EnterGameStep());

    private IEnumerator EnterGameStep()
    {
        yield return new WaitForSeconds(0.3f);
        SetText(leftText, "");
        yield return new WaitForSeconds(0.2f);
        enterGameAction?.Invoke();
    }

    private void UnpackProgress(string key, float total, float current)
    {
        SelectPage(HOTUI_TYPE.SingleProgress);
        SetText(progressText, Format(Language.Get2(key), PercentText(total > 0 ? current / total : 0)));
        SetBar(signeBar, total, current);
    }

    private void Finished(string key)
    {
        SetText(progressText, Language.Get2(key));
        SetBar(signeBar, 1, 1);
    }

    private void SelectPage(int page)
    {
        if (uiController != null)
        {
            uiController.SelectedIndex = page;
        }
    }

    private void SelectBarPage(int page)
    {
        if (signeBarController != null)
        {
            signeBarController.SelectedIndex = page;
        }
    }

    private static void SetBar(UIProgressBar? bar, double max, double value)
    {
        if (bar != null)
        {
            bar.Max = max;
            bar.Value = value;
        }
    }

    private static void SetText(UITextField? field, string text)
    {
        if (field != null)
        {
            field.Text = text;
        }
    }

    private static string Format(string format, params object[] args)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
