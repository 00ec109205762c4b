/*
 * Runs the intro as a chain of callbacks in which each load or timer does its piece and starts the
 * next. Create loads the battle scene and OnLevelLoaded the dialogue bundle; black screen, YD01,
 * two shared UI bundles and the first line follow. From there taps move m_nStep on, except that
 * the third starts the guide sequence, which runs by itself until Reinforcement hands control
 * back. Timers are not cancelled when the story ends or is released, so their callbacks test Gone
 * first. A missing piece the story depends on leads through Missing to End, and Release restores
 * the camera and removes the story's own packages.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game;
using Vorn.Game.UI;

/// <summary>
/// The opening story of the first launch, a top-level module: in the battle scene, a black screen, the guide
/// animations YD01 to YD05 with their captions and sounds, and dialogue lines typed out beside their speaker's
/// model; the player's taps on the dialogue panel lead it on, and the seventh raises the success event. Driven
/// by one-shot timers of the UI toolkit, asset loads and taps, all on the main thread.
/// </summary>
public class CutScene : AFBaseClass, InterfaceMoudle
{
    /// <summary>
    /// Both the load path and the name the package is added and removed under; Show finds its items
    /// under "DialogPanel", without the folder.
    /// </summary>
    public const string DialogPanelBundle = "UI/DialogPanel";
    public const string CutSceneBundle = "UI/CutScene";
    /// <summary>
    /// An object looked up in the scene, whose AudioSource is switched on and off; Part1Loop, in
    /// contrast, is started and stopped through SoundUtil.
    /// </summary>
    public const string LoopSourceName = "guide_backgroundpart2_loop";
    public const string VanguardPath = "ArtResources/Models/character/vanguard/Prefab/vanguard";
    public const string Part1Loop = "SoundEffect/guide_backgroundpart1_Loop";
    public const string Part1Once = "SoundEffect/guide_backgroundpart1_once";
    public const string VoicePrefix = "SoundEffect/voice/sounds_voice_saraguide";

    /// <summary>Seconds between two typed characters.</summary>
    public const float TypingInterval = 0.025f;

    public delegate void CutSceneSuccess();

    public delegate void CutSceneFailed();

    public event CutSceneSuccess? CutSceneSuccessEvent;

    public event CutSceneFailed? CutSceneFailedEvent;

    public SceneLoader? m_SceneLoader;
    public UIComponent? DialogPanel;
    public UIComponent? CutSceneUI_1;
    public UIComponent? CutSceneUI_2;
    public UIComponent? CutSceneUI_3;
    public UIController? DialogCon;
    public UIObject? DialogBack;
    public string strSarahPath = "ArtResources/Models/character/character_sarah/Prefab/character_sarah";
    public string strOther = "ArtResources/Models/character/marauder/Prefab/marauder";
    public TypingEffect? tp;
    public GameObject? go;
    public Animation? ani;
    /// <summary>
    /// The guide animation on stage. NextGuide and Reinforcement destroy the old one before the
    /// field moves on, so a new step must do the same or the old model stays.
    /// </summary>
    public GameObject? obYD;
    public int count;
    /// <summary>
    /// Taps handled so far, and so the case the next tap runs: 0 while the first line shows, 6
    /// while the last one does.
    /// </summary>
    public int m_nStep;
    public Camera? mainCamera;
    public string YD1 = "ArtResources/Models/others/guide_ani/Prefab/YD01";
    public string YD2 = "ArtResources/Models/others/guide_ani/Prefab/YD02";
    public string YD3 = "ArtResources/Models/others/guide_ani/Prefab/YD03";
    public string YD4 = "ArtResources/Models/others/guide_ani/Prefab/YD04";
    public string YD5 = "ArtResources/Models/others/guide_ani/Prefab/YD05";

    // One delegate per timer, as the toolkit keeps one timer per callback.
    private readonly UITimerCallback _afterBlack;
    private readonly UITimerCallback _afterFirstGuide;
    private readonly UITimerCallback _showCaption;
    private readonly UITimerCallback _afterCaption;
    private readonly UITimerCallback _lastLine;
    private readonly Action _onClickBack;
    private UIComponent? _black;
    private GoWrapper? _wrapper;
    // The caption showing or next to show (1 to 3) during the guide sequence.
    private int _guide;
    // Only the latest speaker asked for is shown: a load may arrive after the next line has asked for another.
    private int _speakerTicket;
    private bool _dialogPackageAdded;
    private bool _cutScenePackageAdded;
    /// <summary>
    /// Set by End, so success is raised once, whether the last tap or a missing asset gets there
    /// first.
    /// </summary>
    private bool _ended;
    /// <summary>
    /// Set at the start of Release; from then on taps and late callbacks must not touch the
    /// disposed panel.
    /// </summary>
    private bool _released;

    public CutScene(CutSceneSuccess? success, CutSceneFailed? failed)
    {
        CutSceneSuccessEvent += success;
        CutSceneFailedEvent += failed;
        _afterBlack = _ => AfterBlack();
        _afterFirstGuide = _ => LoadSecondBundles();
        _showCaption = _ => ShowCaption();
        _afterCaption = _ => AfterCaption();
        _lastLine = _ => ShowLastLine();
        _onClickBack = OnClickBack;
    }

    private static EngineHost Host => EngineHost.Current;

    /// <summary>The speaker's pose in the holder's pixels by its model's name: position, uniform scale, Euler angles.</summary>
    public static (Vector3 Position, float Scale, Vector3 Angles) SpeakerPose(string modelName)
    {
        // The tests are case-sensitive, look for part of the name and run in this order:
        // "character_sarah" takes the first pose, while "marauder" matches none of the three and
        // falls through to the last, with scale 200.
        if (modelName.Contains("sarah", StringComparison.Ordinal))
        {
            return (new Vector3(260, -1163, 1000), 1200, new Vector3(0, -178.1f, 0));
        }
        if (modelName.Contains("infantry_t4_a", StringComparison.Ordinal))
        {
            return (new Vector3(169, -795, 1000), 800, new Vector3(0, -232, 0));
        }
        if (modelName.Contains("vanguard", StringComparison.Ordinal))
        {
            return (new Vector3(218.28f, -698.77f, 1063.3f), 750, new Vector3(0, -226.2f, 0));
        }
        return (new Vector3(260, -695, 1000), 200, new Vector3(0, -141, 0));
    }

    /// <summary>
    /// Only asks for the scene. The story itself starts in OnLevelLoaded, because it needs the
    /// scene's camera.
    /// </summary>
    public void Create()
    {
        m_SceneLoader = SceneLoader.Find();
        if (m_SceneLoader == null)
        {
            VGLog.Error("CutScene: no scene loader on the object \"" + SceneLoader.ObjectName + "\"");
            return;
        }
        m_SceneLoader.LoadScene(BattleLogic.SceneName);
    }

    public void OnLevelLoaded(int nScene)
    {
        if (_released)
        {
            return;
        }
        // The camera is kept in a field so that OnLastGuide, or Release after an early end, can
        // switch the same one back on.
        mainCamera = Camera.main;
        mainCamera?.gameObject.SetActive(false);
        VGResource.LoadUIAsync(DialogPanelBundle, (bundle, _) => OnDialogPanelBundle(bundle), (object?[]?)null);
        // Only to have it ready: the lines load their speaker again.
        VGResource.LoadGameObjectAsync(strSarahPath, (_, _) => { }, (object?[]?)null);
        GameScreens.Current.HideLoading();
        MusicManager.Inst?.PlayBattle();
    }

    public void OnApplicationPause()
    {
    }

    public void OnApplicationQuit()
    {
    }

    /// <summary>The tap handler of the dialogue panel's tap area: each tap is one step of the story.</summary>
    public void OnClickBack()
    {
        if (_released)
        {
            return;
        }
        // The step is raised after the switch, so while a case runs m_nStep still holds that
        // case's own number. Past 6 no case matches and a tap does nothing.
        switch (m_nStep)
        {
            case 0:
                Line("CUTSCENE_1", "CUTSCENE_2", "Raider", false, strOther, 2);
                break;
            case 1:
                Line("CUTSCENE_2", "CUTSCENE_3", "Sarah", true, strSarahPath, 3);
                break;
            // HideDialogue turns the tap area off, so the guide sequence cannot be tapped through.
            // Reinforcement shows the next line and with it turns taps on again, with m_nStep at
            // 3.
            case 2:
                HideDialogue();
                VGResource.LoadUIAsync(CutSceneBundle, (bundle, _) => OnCutSceneBundle(bundle), (object?[]?)null);
                break;
            case 3:
                Line("CUTSCENE_3", "CUTSCENE_4", "Sarah", true, strSarahPath, 5);
                break;
            case 4:
                Line("CUTSCENE_4", "CUTSCENE_5", "Sarah", true, strSarahPath, 6);
                break;
            // Taps are off again until ShowLastLine runs six seconds later; by then m_nStep is 6
            // and the next tap ends the story.
            case 5:
                VornKochava.SendEvent("CUTSCENE_5");
                HideDialogue();
                PlayLastBattle();
                break;
            case 6:
                VornKochava.SendEvent("CUTSCENE_8");
                End();
                break;
        }
        m_nStep++;
    }

    /// <summary>Shows a line on the panel, typed out, with its speaker's model loaded anew beside it.</summary>
    public void ShowText(string strText, string strTitle, bool left, string path)
    {
        // The panel exists only after OnSecondBundle has built it, and Release clears it; without
        // it there is nothing to write on.
        if (DialogPanel == null)
        {
            return;
        }
        // Page 0 of the controller is the hidden state set by HideDialogue, 1 is used for a
        // speaker on the left and 2 for the others, so choosing a page also brings the panel back.
        DialogCon = DialogPanel.GetController("c1");
        if (DialogCon != null)
        {
            DialogCon.SelectedIndex = left ? 1 : 2;
        }
        if (DialogPanel.GetChild("title") is UITextField title)
        {
            title.Text = strTitle;
        }
        if (tp != null)
        {
            tp.TextField.Text = strText;
            tp.Start();
            tp.PrintAll(TypingInterval);
        }
        DialogBack = DialogPanel.GetChild("panel");
        if (DialogBack != null)
        {
            // Undoes HideDialogue. The Add runs for each line, while one tap must advance the
            // story by one step, so it is handed the same cached delegate each time.
            DialogBack.Touchable = true;
            DialogBack.OnClick.Add(_onClickBack);
        }
        // The old speaker goes at once, not when the new one arrives, so the new line does not
        // show beside the wrong model while loading.
        if (go != null)
        {
            GameObject.Destroy(go);
            go = null;
            ani = null;
        }
        var ticket = ++_speakerTicket;
        VGResource.LoadGameObjectAsync(path, (template, _) => OnSpeaker(template, path, ticket), [left]);
    }

    public override void Release()
    {
        // Comes first, so that whatever arrives during or after the teardown sees Gone. The
        // components are then disposed before the packages they were created from are removed.
        _released = true;
        tp?.Stop();
        if (obYD != null)
        {
            GameObject.Destroy(obYD);
            obYD = null;
        }
        // A story that ended early may leave its black screen or a caption up.
        foreach (var ui in new[] { _black, CutSceneUI_1, CutSceneUI_2, CutSceneUI_3, DialogPanel })
        {
            if (ui != null)
            {
                ui.RemoveFromParent();
                ui.Dispose();
            }
        }
        _black = CutSceneUI_1 = CutSceneUI_2 = CutSceneUI_3 = DialogPanel = null;
        _wrapper?.Dispose();
        _wrapper = null;
        go = null;
        SoundUtil.StopSoundLoop();
        LoopSource()?.enabled = false;
        // The camera is still off when the story stops before OnLastGuide; one that was destroyed
        // with its scene is left alone.
        if (mainCamera is { IsDestroyed: false } camera && !camera.gameObject.activeSelf)
        {
            camera.gameObject.SetActive(true);
        }
        // Under the names they were added with; "UI/common" and "UI/main" stay, the game goes on using them.
        if (_dialogPackageAdded)
        {
            VGUIPackage.RemovePackage(DialogPanelBundle);
            _dialogPackageAdded = false;
        }
        if (_cutScenePackageAdded)
        {
            VGUIPackage.RemovePackage(CutSceneBundle);
            _cutScenePackageAdded = false;
        }
        base.Release();
    }

    /// <summary>Raised by nothing in the client; kept for the application's failure handler.</summary>
    internal void OnFailed() => CutSceneFailedEvent?.Invoke();

    /// <summary>
    /// The event names the line the player has just finished, the text key the one that comes next:
    /// the first tap sends CUTSCENE_1 and shows CUTSCENE_2.
    /// </summary>
    private void Line(string eventName, string textKey, string titleKey, bool left, string path, int voice)
    {
        VornKochava.SendEvent(eventName);
        var text = Language.Get(textKey);
        var title = Language.Get(titleKey);
        ShowText(text, title, left, path);
        PlayVoice(voice);
    }

    /// <summary>
    /// The number is padded to three digits, so 2 plays the sound ending in "saraguide002".
    /// </summary>
    private static void PlayVoice(int n) => SoundUtil.PlaySound(VoicePrefix + n.ToString("000", System.Globalization.CultureInfo.InvariantCulture), 1);

    /// <summary>
    /// Hides the panel without removing it, and blocks taps until the next ShowText. Both fields
    /// are null before the first line, hence the tests.
    /// </summary>
    private void HideDialogue()
    {
        if (DialogCon != null)
        {
            DialogCon.SelectedIndex = 0;
        }
        if (DialogBack != null)
        {
            DialogBack.Touchable = false;
        }
    }

    // A piece of the story that cannot be had: the story ends as after its last tap, so a first launch goes on.
    private bool Missing(object? asset, string what)
    {
        // Returns true when the caller must stop. Callers test Gone before this, so a load that
        // fails after the end neither logs nor ends the story again.
        if (asset != null)
        {
            return false;
        }
        VGLog.Error("CutScene: " + what + " could not be loaded; the story ends here");
        End();
        return true;
    }

    private void End()
    {
        if (_ended)
        {
            return;
        }
        _ended = true;
        CutSceneSuccessEvent?.Invoke();
    }

    private bool Gone => _released || _ended;

    /// <summary>
    /// Builds an item of an added package and puts it on the UI root. It returns null when the item
    /// is not a component, which callers pass to Missing. Only the named child is stretched to the
    /// screen; the component itself is at most centred.
    /// </summary>
    private UIComponent? Show(string package, string item, string fullScreenChild, bool center)
    {
        if (UIPackage.CreateObject(package, item) is not UIComponent ui)
        {
            return null;
        }
        ui.GetChild(fullScreenChild)?.MakeFullScreen();
        if (center)
        {
            ui.Center();
        }
        Host.UIRoot.AddChild(ui);
        return ui;
    }

    /// <summary>
    /// Takes the field by reference to clear it, so that Release does not dispose the same
    /// component a second time. A null field is left as it is.
    /// </summary>
    private static void Drop(ref UIComponent? ui)
    {
        if (ui == null)
        {
            return;
        }
        ui.RemoveFromParent();
        ui.Dispose();
        ui = null;
    }

    private void OnDialogPanelBundle(AssetBundle? bundle)
    {
        if (Gone || Missing(bundle, "the UI bundle " + DialogPanelBundle))
        {
            return;
        }
        VGUIPackage.AddPackage(DialogPanelBundle, bundle);
        // Set right after the package is added, so Release removes it even if guide_black turns
        // out to be missing.
        _dialogPackageAdded = true;
        _black = Show("DialogPanel", "guide_black", "n0", true);
        if (Missing(_black, "the component guide_black"))
        {
            return;
        }
        // The black screen stays for three seconds; the timer leads to AfterBlack, which removes
        // it and loads YD01.
        Host.Timers.Add(3, 1, _afterBlack);
    }

    private void AfterBlack()
    {
        if (Gone)
        {
            return;
        }
        Drop(ref _black);
        VGResource.LoadGameObjectAsync(YD1, (template, _) => OnFirstGuide(template), (object?[]?)null);
    }

    private void OnFirstGuide(GameObject? template)
    {
        if (Gone || Missing(template, "the guide animation " + YD1))
        {
            return;
        }
        obYD = GameObject.Instantiate(template!);
        var animator = obYD.transform.Find("Camera")?.gameObject.GetComponentInChildren<Animator>();
        SoundUtil.PlaySoundLoop(Part1Loop, 1);
        SoundUtil.PlaySound(Part1Once, 1);
        // A missing animator is only logged: the five-second timer below starts either way, so the
        // story moves on without the camera movement.
        if (animator == null)
        {
            VGLog.Error("CutScene: " + YD1 + " has no animator under its Camera");
        }
        animator?.Play("camera02anim");
        Host.Timers.Add(5, 1, _afterFirstGuide);
    }

    private void LoadSecondBundles()
    {
        if (Gone)
        {
            return;
        }
        foreach (var path in new[] { "UI/common", "UI/main" })
        {
            // Both loads share one callback, so the path travels along as load data and is read
            // back there with data.Get(0).
            VGResource.LoadUIAsync(path, OnSecondBundle, [path]);
        }
    }

    private void OnSecondBundle(AssetBundle? bundle, LoadEventData data)
    {
        var path = data.Get(0) as string ?? "";
        if (Gone || Missing(bundle, "the UI bundle " + path))
        {
            return;
        }
        count++;
        VGUIPackage.AddPackage(path, bundle);
        // The bundles may arrive in either order. The first raises count to 1 and returns; the
        // second makes it 2 and builds the panel, so both packages are there by then.
        if (count != 2)
        {
            return;
        }
        DialogPanel = Show("DialogPanel", "guide_panel", "", false);
        if (Missing(DialogPanel, "the component guide_panel"))
        {
            return;
        }
        DialogPanel!.MakeFullScreen();
        if (DialogPanel.GetChild("text") is not UITextField text)
        {
            // Passing null takes the failure path on purpose: it logs and ends the story, since no
            // line could be typed without this text field.
            Missing(null, "the text of guide_panel");
            return;
        }
        // Must be set before the first ShowText, which skips the typing while tp is null. That
        // first line does not go through Line, because no line has been finished yet and so no
        // event is due.
        tp = new TypingEffect(text);
        ShowText(Language.Get("CUTSCENE_1"), Language.Get("Sarah"), true, strSarahPath);
        PlayVoice(1);
    }

    private void OnSpeaker(GameObject? template, string path, int ticket)
    {
        if (Gone || ticket != _speakerTicket)
        {
            return;
        }
        if (template == null)
        {
            // The line goes on without its speaker: nothing of the story waits for the model.
            VGLog.Error("CutScene: the speaker " + path + " could not be loaded");
            return;
        }
        go = GameObject.Instantiate(template);
        ani = go.GetComponent<Animation>();
        // The pose is chosen by the name of the instance, not by the path that was loaded, so a
        // renamed model can end up with another pose.
        var (position, scale, angles) = SpeakerPose(go.name);
        go.transform.localPosition = position;
        go.transform.localScale = new Vector3(scale);
        go.transform.localEulerAngles = angles;
        // One wrapper serves all speakers: it is made for the first and given a new target for
        // each later one.
        _wrapper ??= new GoWrapper { PixelSpace = true };
        _wrapper.SetWrapTarget(go, false);
        (DialogPanel?.GetChild("holder") as UIGraph)?.SetNativeObject(_wrapper);
    }

    /// <summary>
    /// Swaps the stage only once the new animation has loaded, so the old one stays visible during
    /// the load. It starts the three-second wait for the caption and returns null when the story is
    /// over, which tells AfterCaption to leave caption and _guide alone.
    /// </summary>
    private GameObject? NextGuide(GameObject? template, string path)
    {
        if (Gone || Missing(template, "the guide animation " + path))
        {
            return null;
        }
        if (obYD != null)
        {
            GameObject.Destroy(obYD);
        }
        obYD = GameObject.Instantiate(template!);
        Host.Timers.Add(3, 1, _showCaption);
        return obYD;
    }

    private void OnCutSceneBundle(AssetBundle? bundle)
    {
        if (Gone || Missing(bundle, "the UI bundle " + CutSceneBundle))
        {
            return;
        }
        VGUIPackage.AddPackage(CutSceneBundle, bundle);
        _cutScenePackageAdded = true;
        // Changes the background sound from the first loop to the scene's own source, which plays
        // until Reinforcement switches it off.
        SoundUtil.StopSoundLoop();
        // Set before YD02 is asked for, because ShowCaption builds the item name from it: 1 gives
        // "guide_1".
        _guide = 1;
        VGResource.LoadGameObjectAsync(YD2, (template, _) => NextGuide(template, YD2), (object?[]?)null);
        LoopSource()?.enabled = true;
    }

    private void ShowCaption()
    {
        if (Gone)
        {
            return;
        }
        var caption = Show("CutScene", "guide_" + _guide, "bg", true);
        if (Missing(caption, "the component guide_" + _guide))
        {
            return;
        }
        // Each caption gets its own field, so that AfterCaption can drop the right one and Release
        // can find one that is still up.
        switch (_guide)
        {
            case 1: CutSceneUI_1 = caption; break;
            case 2: CutSceneUI_2 = caption; break;
            default: CutSceneUI_3 = caption; break;
        }
        Host.Timers.Add(2, 1, _afterCaption);
    }

    /// <summary>
    /// Runs two seconds after a caption appeared. With the three seconds before it, each guide
    /// takes five seconds plus its load.
    /// </summary>
    private void AfterCaption()
    {
        if (Gone)
        {
            return;
        }
        switch (_guide)
        {
            case 1:
                VGResource.LoadGameObjectAsync(YD3, (template, _) =>
                {
                    // The old caption goes and _guide moves on only when YD03 is on stage. The
                    // caption timer started in NextGuide fires three seconds later and then finds
                    // _guide at 2.
                    if (NextGuide(template, YD3) != null)
                    {
                        Drop(ref CutSceneUI_1);
                        _guide = 2;
                    }
                }, (object?[]?)null);
                break;
            case 2:
                VGResource.LoadGameObjectAsync(YD4, (template, _) =>
                {
                    if (NextGuide(template, YD4) != null)
                    {
                        Drop(ref CutSceneUI_2);
                        _guide = 3;
                    }
                }, (object?[]?)null);
                break;
            default:
                Reinforcement();
                break;
        }
    }

    /// <summary>
    /// Ends the guide sequence and returns to dialogue. YD05 is loaded while this line shows, to be
    /// ready for PlayLastBattle.
    /// </summary>
    private void Reinforcement()
    {
        Drop(ref CutSceneUI_3);
        if (obYD != null)
        {
            GameObject.Destroy(obYD);
            obYD = null;
        }
        ShowText(Language.Get("CUTSCENE_8"), Language.Get("Reinforcer"), true, VanguardPath);
        PlayVoice(4);
        LoopSource()?.enabled = false;
        VGResource.LoadGameObjectAsync(YD5, (template, _) => OnLastGuide(template), (object?[]?)null);
    }

    private void OnLastGuide(GameObject? template)
    {
        if (Gone || Missing(template, "the guide animation " + YD5))
        {
            return;
        }
        // The scene's camera, off since OnLevelLoaded, comes back for the last animation, which is
        // held still here until PlayLastBattle starts it.
        mainCamera?.gameObject.SetActive(true);
        obYD = GameObject.Instantiate(template!);
        foreach (var animation in ChildAnimations())
        {
            animation.Stop();
        }
    }

    private void PlayLastBattle()
    {
        foreach (var animation in ChildAnimations())
        {
            animation.Play();
        }
        // Leaves the animations six seconds before the last line covers them; no tap can shorten
        // this, as the panel is hidden.
        Host.Timers.Add(6, 1, _lastLine);
    }

    private void ShowLastLine()
    {
        if (Gone)
        {
            return;
        }
        ShowText(Language.Get("CUTSCENE_9"), Language.Get("Sarah"), true, strSarahPath);
        PlayVoice(7);
    }

    /// <summary>
    /// Looks at direct children only; OfType drops those without an Animation. The array is a fixed
    /// copy, and it is empty when no guide is on stage.
    /// </summary>
    private IEnumerable<Animation> ChildAnimations() =>
        obYD == null ? [] : obYD.transform.Children.Select(c => c.gameObject.GetComponent<Animation>()).OfType<Animation>().ToArray();

    /// <summary>
    /// Searched anew on each call; null when the scene has no such object or it carries no
    /// AudioSource, and callers then skip the switch.
    /// </summary>
    private static AudioSource? LoopSource() => GameObject.Find(LoopSourceName)?.GetComponent<AudioSource>();
}
