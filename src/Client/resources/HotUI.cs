/*
 * Turns the update engine's calls into changes of one UI component: a page, one or two bars, a
 * text and, on failure, a pop-up whose buttons hold the actions to run. OnInit looks up the
 * component's children once, and the small Set and Select helpers pass over a missing child, so
 * the steps still run when the UI could not be loaded. Tips, pictures and the enter-game wait each
 * run in a routine of their own, and Dispose stops them all. EnterGame closes the sequence by
 * reading the language table and, half a second later, invoking the action given to
 * SetEnterGameAction. The HOT_ methods also raise StepCalled, through Tell.
 */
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
    /// <summary>
    /// The same path serves for reading the package, registering it in OnInit and removing it in
    /// OnHide, so the three must agree.
    /// </summary>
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
    internal UIImage? bgImage;
    internal UIComponent? pageCom;
    internal UITransition? ani1;
    internal UITransition? ani2;
    internal UILoader? loader1;
    internal UILoader? loader2;
    internal UIObject? popupBG;
    internal UIComponent? popupCom;
    internal UIController? popupController;
    internal UITextField? pTitleText;
    internal UITextField? pMsgText;
    internal UIButton? sureBtn;
    internal UITextField? sureText;
    internal UIButton? cancelBtn;
    internal UITextField? cancelText;
    /// <summary>
    /// Read only when the enter-game wait ends; while it is null, the wait ends with nothing run.
    /// </summary>
    private Action? enterGameAction;
    internal UITextField? shufflingField;
    internal string[] shufflingTexts = [];
    internal int shufflingIndex;
    internal bool shufflingRunning;
    /// <summary>
    /// Set first on hiding, and checked by the picture routine after each wait and by SwitchPage,
    /// so that neither touches the content afterwards.
    /// </summary>
    internal bool isHide;
    /// <summary>
    /// Number of the last picture handed out: 0 before the first pair, then 1 to pageTotalCount.
    /// </summary>
    internal int pageIndex;
    private readonly int pageTotalCount;
    /// <summary>
    /// True once the first pictures have come; from then on a further shown step leaves the running
    /// pictures alone.
    /// </summary>
    internal bool isStart;
    /// <summary>
    /// The button actions of the latest pop-up that set them; they stay stored after a click until
    /// another pop-up replaces them.
    /// </summary>
    private Action? sureClickAction;
    private Action? cancelClickAction;
    /// <summary>
    /// This routine and enterGameRoutine run on the timer service and are stopped through their own
    /// Stop, while pageRoutine belongs to the coroutine manager and must be stopped there.
    /// </summary>
    private TimerRoutine? shufflingRoutine;
    private Coroutine? pageRoutine;
    private TimerRoutine? enterGameRoutine;

    /// <summary>Seconds each tip stays before the next.</summary>
    public const float ShufflingSeconds = 6f;

    /// <summary>Seconds from the first shown step to the first pictures, and on to the dark background.</summary>
    public const float PageDelaySeconds = 3f;
    public const float PageDarkenSeconds = 1f;

    /// <summary>
    /// Told of every step the update engine (or the start-up) asks of the screen, by operation name, after the
    /// screen has carried it out; the desktop program takes its screenshots of a step from it.
    /// </summary>
    public static event Action<HotUI, string>? StepCalled;

    /// <summary>The name <see cref="StepCalled"/> gives the window's shown step.</summary>
    public const string ShownStep = "OnShown";

    public HotUI()
    {
        // Must match the pictures "index_1" to "index_3" in the UI package, whose names SetPicture
        // builds from the index.
        pageTotalCount = 3;
        Name = "HotUI";
    }

    /// <summary>Whether the pop-up is on screen.</summary>
    public bool IsPopupShowing => popupCom is { Visible: true } && IsShowing;

    public void SetEnterGameAction(Action enterGameAction) => this.enterGameAction = enterGameAction;

    /// <summary>
    /// Clears the texts only: a rotation still running in leftText writes its next tip there again.
    /// </summary>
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
        // With three pages 0 gives 1, 1 gives 2, 2 gives 3, and 3 goes back to 1; 0 is never
        // returned.
        pageIndex = pageIndex + 1 > pageTotalCount ? 1 : pageIndex + 1;
        return pageIndex;
    }

    /// <summary>
    /// The names looked up here are the contract with the UI package: a renamed child or controller
    /// leaves its field null, and the steps then skip that part without an error.
    /// </summary>
    protected override void OnInit()
    {
        var ui = EngineHost.Current.UI;
        // Shown before the shipped packages are unpacked: its UI package is built into the application.
        if (EngineHost.Current.Resources.UIPackage(PackagePath) is not { } source
            || ui.Packages.AddPackage(PackagePath, source) == null
            || ui.Packages.CreateObject(PackageName, ComponentName) is not UIComponent content)
        {
            // Leaving here keeps the child fields null, so later steps change nothing on screen
            // and a pop-up is only logged.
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
        bgImage = content.GetChild<UIImage>("bg");
        bgImage?.MakeFullScreen();
        pageCom = content.GetChild<UIComponent>("page");
        ani1 = pageCom?.GetTransition("ani1");
        ani2 = pageCom?.GetTransition("ani2");
        loader1 = pageCom?.GetChild<UILoader>("loader_1");
        loader2 = pageCom?.GetChild<UILoader>("loader_2");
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
            // Hidden until OpenPopup makes it visible; IsPopupShowing reads the same flag.
            popupCom.Visible = false;
            popupCom.Center();
            if (popupBG != null)
            {
                // The pop-up's cover spans the whole screen around the centred pop-up.
                var root = ui.Root;
                popupBG.SetSize(root.Width, root.Height);
                // The cover's position is relative to the pop-up, so it needs a negative offset to
                // reach the screen's edge: a pop-up 600 wide on a root 1000 wide gives (600 -
                // 1000) / 2 = -200.
                popupBG.SetXY((popupCom.Width - root.Width) / 2, (popupCom.Height - root.Height) / 2);
            }
        }
    }

    /// <summary>
    /// isHide is cleared before the pictures start, because their routine gives up when it finds it
    /// set.
    /// </summary>
    protected override void OnShown()
    {
        base.OnShown();
        isHide = false;
        StartPageAni();
        Tell(ShownStep);
    }

    /// <summary>
    /// isHide goes first so that a picture callback arriving during the teardown does nothing. The
    /// package is removed after Dispose, because the content was created from it.
    /// </summary>
    protected override void OnHide()
    {
        isHide = true;
        base.OnHide();
        Dispose();
        EngineHost.Current.UI.Packages.RemovePackage(PackagePath);
        StopPageAni();
        StopShufflingText();
    }

    /// <summary>
    /// Also cancels a pending enter-game wait, so a screen disposed within that half second does
    /// not run its action. A second call is harmless to the routines, whose fields are null by
    /// then.
    /// </summary>
    public override void Dispose()
    {
        StopPageAni();
        StopShufflingText();
        enterGameRoutine?.Stop();
        enterGameRoutine = null;
        base.Dispose();
    }

    // Tips

    /// <summary>Shows the texts in the field one after the other, 6 seconds each, from the first again after the last.</summary>
    public void StartShufflingText(string[] texts, UITextField? field)
    {
        // A step repeated before its progress came (a Retry) starts the tips again instead of running two rotations.
        shufflingRoutine?.Stop();
        shufflingRunning = true;
        shufflingField = field;
        shufflingTexts = texts;
        shufflingIndex = 0;
        // ShowNextTip reads an element at once and would fail on an empty array; with no engine
        // host there is no timer service to run the rotation.
        if (texts.Length == 0 || !EngineHost.HasCurrent)
        {
            return;
        }
        // The first tip shows at once; the routine's first turn on the timer service comes a frame later.
        ShowNextTip();
        shufflingRoutine = EngineHost.Current.Timers.StartRoutine(ShufflingRoutine());
    }

    /// <summary>Ends the tips at the routine's next turn; the text shown stays.</summary>
    public void StopShufflingText()
    {
        // The flag backs up the Stop: should the routine still get a turn, it sees false and ends
        // without writing another tip.
        shufflingRunning = false;
        shufflingRoutine?.Stop();
        shufflingRoutine = null;
    }

    /// <summary>
    /// Waits before it writes, since StartShufflingText has already shown the first tip. The
    /// yielded number is the wait in seconds.
    /// </summary>
    private IEnumerator ShufflingRoutine()
    {
        while (true)
        {
            yield return ShufflingSeconds;
            if (!shufflingRunning)
            {
                yield break;
            }
            ShowNextTip();
        }
    }

    private void ShowNextTip()
    {
        // With ten texts the index runs 0 to 9; at 10 it returns to 0. The array must not be
        // empty, which StartShufflingText checks.
        if (shufflingIndex >= shufflingTexts.Length)
        {
            shufflingIndex = 0;
        }
        SetText(shufflingField, shufflingTexts[shufflingIndex]);
        shufflingIndex += 1;
    }

    /// <summary>
    /// Both ends are included: Texts(17, 26) makes 26 - 17 + 1 = 10 texts, UPDATE_17 to UPDATE_26.
    /// </summary>
    private static string[] Texts(int first, int last) =>
        Enumerable.Range(first, last - first + 1).Select(i => Language.Get2("UPDATE_" + i.ToString(CultureInfo.InvariantCulture))).ToArray();

    // Pictures

    private void StartPageAni()
    {
        if (isStart)
        {
            return;
        }
        if (pageCom != null)
        {
            pageCom.Visible = false;
        }
        // Undoes the black that PageAniRoutine sets, so the background is plain again while the
        // pictures are awaited.
        SetTint(UIColor.White);
        if (CoroutineManager.Instance is not { } runner)
        {
            VGLog.Warn("the update screen's pictures need the coroutine manager; they stay hidden");
            return;
        }
        // A second shown step before the pictures came waits the same 3 seconds again, not twice over.
        StopPageAni();
        pageRoutine = runner.StartCoroutine(PageAniRoutine());
    }

    /// <summary>
    /// The pictures come 3 seconds after the start and the background darkens at 4. The screen may
    /// be hidden during either wait, so isHide is checked after both.
    /// </summary>
    private IEnumerator PageAniRoutine()
    {
        yield return new WaitForSeconds(PageDelaySeconds);
        if (isHide)
        {
            yield break;
        }
        if (pageCom != null)
        {
            pageCom.Visible = true;
        }
        // Set only now, not when the wait begins, so that a shown step during the wait can still
        // restart it.
        isStart = true;
        pageIndex = 0;
        SwitchPage();
        yield return new WaitForSeconds(PageDarkenSeconds);
        if (!isHide)
        {
            SetTint(UIColor.Black);
        }
    }

    /// <summary>
    /// Ends the wait as well as the two transitions. Without a coroutine manager the routine is
    /// only forgotten, and its own isHide checks have to end it.
    /// </summary>
    private void StopPageAni()
    {
        if (pageRoutine != null && CoroutineManager.Instance is { } runner)
        {
            runner.StopCoroutine(pageRoutine);
        }
        pageRoutine = null;
        ani1?.Stop(false, false);
        ani2?.Stop(false, false);
    }

    // The next two pictures, (1, 2), (3, 1), (2, 3) and round again; the end of "ani1" brings the next pair.
    private void SwitchPage()
    {
        // The end of "ani1" may call this after the screen has gone; returning here breaks the
        // loop.
        if (IsDisposed || isHide)
        {
            return;
        }
        SetPicture(loader1, GetPageNextIndex());
        SetPicture(loader2, GetPageNextIndex());
        // Passing SwitchPage as the end callback is what keeps the pictures turning, so "ani1"
        // alone sets the pace. Without that transition the first pair stays.
        ani1?.Play(SwitchPage);
        ani2?.Play();
    }

    private static void SetPicture(UILoader? loader, int index)
    {
        if (loader != null)
        {
            // Needs the package to be registered still, which holds until OnHide removes it.
            loader.Url = EngineHost.Current.UI.Packages.GetItemURL(PackageName, "index_" + index.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void SetTint(UIColor color)
    {
        if (bgImage != null)
        {
            bgImage.Color = color;
        }
    }

    /// <summary>
    /// Runs the subscribers synchronously inside the step. The event is static, so the screen
    /// passes itself along to tell them which one is meant.
    /// </summary>
    private void Tell(string operation) => StepCalled?.Invoke(this, operation);

    // Pop-up

    public void ShowPopup(string title, string info, Action sureAction, Action cancelAction, string sureBtnText, string cancelBtnText)
    {
        // The pop-up's controller page decides the layout: 0 goes with both buttons, 1 with the
        // sure button only, 2 with the cancel button only.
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

    /// <summary>
    /// There is one pop-up and no queue: a second call overwrites the title and text of the one
    /// showing. When the component is missing, the message goes to the error log instead.
    /// </summary>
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

    /// <summary>
    /// Shared by the error steps: the sure button calls the engine's Retry, the cancel button quits
    /// the application.
    /// </summary>
    private void RetryQuitPopup(string title, string info, HotEngine engine) =>
        ShowPopup(title, info, engine.Retry, Quit, Language.Get2("Retry"), Language.Get2("Quit"));

    private static void Quit() => EngineHost.Current.RequestQuit();

    // Update engine steps

    public void HOT_InitUI()
    {
        SelectPage(HOTUI_TYPE.Init);
        Tell(nameof(HOT_InitUI));
    }

    public void HOT_InitUnpackStream()
    {
        InitUnpack();
        Tell(nameof(HOT_InitUnpackStream));
    }

    public void HOT_UnpackStreamingDecompression()
    {
        SelectPage(HOTUI_TYPE.Decompression);
        // The tips rotate until the first progress call, where UnpackProgress stops them and
        // changes to the bar's page.
        StartShufflingText(Texts(1, 10), leftText);
        Tell(nameof(HOT_UnpackStreamingDecompression));
    }

    public void HOT_SetUnpackStreamProgress(float total, float current)
    {
        UnpackProgress("UPDATE_11", total, current);
        Tell(nameof(HOT_SetUnpackStreamProgress));
    }

    public void HOT_UnpackStreamFinished()
    {
        Finished("UPDATE_12");
        Tell(nameof(HOT_UnpackStreamFinished));
    }

    public void HOT_UnpackStreamError(string error, HotEngine engine)
    {
        // The engine's error is appended directly to the text; the other error steps show a fixed
        // text and leave the error out.
        RetryQuitPopup(Language.Get2("MB_NOTICE"), Language.Get2("UPDATE_13") + error, engine);
        Tell(nameof(HOT_UnpackStreamError));
    }

    public void HOT_InitFirst()
    {
        SelectPage(HOTUI_TYPE.Init);
        Tell(nameof(HOT_InitFirst));
    }

    public void HOT_InitDownloadFirst()
    {
        SelectPage(HOTUI_TYPE.SingleProgress);
        // Both downloads use bar page 1, while InitUnpack selects page 0 for the unpacks.
        SelectBarPage(1);
        SetBar(signeBar, 1, 0);
        SetText(progressText, "");
        Tell(nameof(HOT_InitDownloadFirst));
    }

    public void HOT_SetDownloadFirstProgress(float progress)
    {
        // The progress is a fraction: 0.5 fills half of a bar whose maximum is 1 and reads as 50
        // with two decimals.
        SetText(progressText, Format(Language.Get2("UPDATE_14"), PercentText(progress)));
        SetBar(signeBar, 1, progress);
        Tell(nameof(HOT_SetDownloadFirstProgress));
    }

    public void HOT_DownloadFirstFinished()
    {
        Finished("UPDATE_15");
        Tell(nameof(HOT_DownloadFirstFinished));
    }

    public void HOT_DownloadFirstError(string error, HotEngine engine)
    {
        RetryQuitPopup(Language.Get2("MB_NOTICE"), Language.Get2("UPDATE_16"), engine);
        Tell(nameof(HOT_DownloadFirstError));
    }

    public void HOT_InitUnpackFirst()
    {
        InitUnpack();
        Tell(nameof(HOT_InitUnpackFirst));
    }

    public void HOT_UnpackFirstDecompression()
    {
        SelectPage(HOTUI_TYPE.Decompression);
        StartShufflingText(Texts(17, 26), leftText);
        Tell(nameof(HOT_UnpackFirstDecompression));
    }

    public void HOT_SetUnpackFirstProgress(float total, float current)
    {
        UnpackProgress("UPDATE_27", total, current);
        Tell(nameof(HOT_SetUnpackFirstProgress));
    }

    public void HOT_UnpackFirstFinished()
    {
        Finished("UPDATE_28");
        Tell(nameof(HOT_UnpackFirstFinished));
    }

    public void HOT_UnpackFirstError(string error, HotEngine engine)
    {
        RetryQuitPopup(Language.Get2("MB_NOTICE"), Language.Get2("UPDATE_29"), engine);
        Tell(nameof(HOT_UnpackFirstError));
    }

    public void HOT_InitCheckUpdate()
    {
        SelectPage(HOTUI_TYPE.LeftNotice);
        SetText(leftText, Language.Get2("UPDATE_30"));
        Tell(nameof(HOT_InitCheckUpdate));
    }

    /// <summary>
    /// On a connected device the downloads start at once, with no question; only without a network does the
    /// pop-up ask, its Quit running the engine's decline.
    /// </summary>
    public void HOT_CheckUpdateSure(Action sureAction, Action cancelAction, HotEngine engine)
    {
        if (EngineHost.Current.internetReachability != NetworkReachability.NotReachable)
        {
            // Told before the action runs, because sureAction may go straight on to further steps,
            // which would otherwise be reported ahead of this one.
            Tell(nameof(HOT_CheckUpdateSure));
            sureAction();
            return;
        }
        // The sure button calls engine.Retry rather than sureAction, which is not kept for later.
        ShowPopup(Language.Get2("UPDATE_31"), Language.Get2("UPDATE_32"), engine.Retry, cancelAction,
            Language.Get2("Retry"), Language.Get2("Quit"));
        Tell(nameof(HOT_CheckUpdateSure));
    }

    public void HOT_CheckHotUpdateError(string error, HotEngine engine)
    {
        RetryQuitPopup(Language.Get2("UPDATE_31"), Language.Get2("UPDATE_32"), engine);
        Tell(nameof(HOT_CheckHotUpdateError));
    }

    public void HOT_InitHot()
    {
        SelectPage(HOTUI_TYPE.SingleProgress);
        SelectBarPage(1);
        SetBar(signeBar, 1, 0);
        SetBar(doubleBar, 1, 0);
        SetText(progressText, "");
        Tell(nameof(HOT_InitHot));
    }

    public void HOT_SetHotProgress(float total, float current, float progress)
    {
        // The single bar takes the fraction, the double bar the two counts: total 5, current 2 and
        // progress 0.5 show a half and two fifths. The casts below drop any decimals from the
        // counts.
        SetBar(signeBar, 1, progress);
        SetBar(doubleBar, total, current);
        SetText(progressText, Format(Language.Get2("UPDATE_33"), (int)current, (int)total, PercentText(progress)));
        Tell(nameof(HOT_SetHotProgress));
    }

    public void HOT_HotFinished()
    {
        SetBar(signeBar, 1, 1);
        SetBar(doubleBar, 1, 1);
        SetText(progressText, Language.Get2("UPDATE_34"));
        Tell(nameof(HOT_HotFinished));
    }

    public void HOT_HotError(string error, HotEngine engine)
    {
        RetryQuitPopup(Language.Get2("MB_NOTICE"), Language.Get2("UPDATE_35"), engine);
        Tell(nameof(HOT_HotError));
    }

    public void EnterGame()
    {
        SelectPage(HOTUI_TYPE.LeftNotice);
        SetText(leftText, Language.Get2("UPDATE_36"));
        // The text set above stays while the table is read; EnterGameStep clears it 0.3 seconds
        // after that.
        LoadLanguage();
        Tell(nameof(EnterGame));
    }

    public void OutOfMemory(long memorySize)
    {
        // A size of zero or less selects the text without an amount. The pop-up offers no retry,
        // only the button that quits.
        var text = memorySize > 0 ? Format(Language.Get2("UPDATE_38"), SizeText(memorySize)) : Language.Get2("UPDATE_39");
        ShowPopupCancel(Language.Get2("UPDATE_37"), text, Quit, Language.Get2("Exit"));
        Tell(nameof(OutOfMemory));
    }

    public void NetworkInterruption(HotEngine engine)
    {
        RetryQuitPopup(Language.Get2("UPDATE_31"), Language.Get2("UPDATE_32"), engine);
        Tell(nameof(NetworkInterruption));
    }

    /// <summary>The fraction as a percent with two decimals and group separators ("{0:N}").</summary>
    public static string PercentText(float fraction) => string.Format(CultureInfo.CurrentCulture, "{0:N}", fraction * 100.0);

    /// <summary>A byte count in B up to 1 KiB, KB up to 1 MiB, MB above.</summary>
    public static string SizeText(long n)
    {
        // Both limits belong to the smaller unit: 1024 is still shown in B, 1536 becomes 1.50 KB,
        // and 1048576 is 1,024.00 KB (separators follow the culture).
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
        // An empty table counts as failed just as a missing one does. The start still goes on to
        // the enter-game action, only without the full table.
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
        // The wait starts in the callback, so the enter-game action cannot run before Init reports
        // that it is done.
        Language.Init(bytes, () =>
        {
            VornKochava.SendEvent("SucceedToLoadTheLanguage");
            StartEnterGameStep();
        });
    }

    private void StartEnterGameStep()
    {
        // A wait already running is dropped, so a repeated EnterGame leaves one pending action,
        // not two.
        enterGameRoutine?.Stop();
        enterGameRoutine = EngineHost.Current.Timers.StartRoutine(EnterGameStep());
    }

    /// <summary>
    /// 0.3 and 0.2 seconds make the half second; the text goes in between, so the line is already
    /// empty when the action runs.
    /// </summary>
    private IEnumerator EnterGameStep()
    {
        yield return 0.3f;
        SetText(leftText, "");
        yield return 0.2f;
        enterGameAction?.Invoke();
    }

    /// <summary>
    /// Resets the bar and text while the Init page shows; the page with the bar follows at the
    /// first progress call.
    /// </summary>
    private void InitUnpack()
    {
        SelectPage(HOTUI_TYPE.Init);
        SelectBarPage(0);
        SetBar(signeBar, 1, 0);
        SetText(progressText, "");
    }

    private void UnpackProgress(string key, float total, float current)
    {
        StopShufflingText();
        SelectPage(HOTUI_TYPE.SingleProgress);
        // The check on total avoids 0 / 0, which is NaN for floats; a total of 200 with current 50
        // gives 25 percent.
        SetText(progressText, Format(Language.Get2(key), PercentText(total > 0 ? current / total : 0)));
        SetBar(signeBar, total, current);
    }

    private void Finished(string key)
    {
        SetText(progressText, Language.Get2(key));
        // The maximum is set back to 1 because UnpackProgress leaves the archive's total there.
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

    /// <summary>
    /// Callers pass either a maximum of 1 with a fraction or the raw total and current, so both
    /// values are written each time.
    /// </summary>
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

    /// <summary>
    /// The pattern comes from the language table; one with a broken or too high placeholder, such
    /// as {5} with a single argument, is shown unformatted instead of failing the update step.
    /// </summary>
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
