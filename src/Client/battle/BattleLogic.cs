/*
 * Plays a recorded battle back as a chain of stages driven by callbacks, timers and the per-frame
 * Tick. Init loads the scene, OnLevelLoaded fetches the UI package, and LoadBattleUI readies the
 * board and calls StartBattle, which checks the record, places the units and arms Stage_0. Stage_0
 * shows the pages and arms Stage_5, which queues the rounds through InitActions. From then on Tick
 * updates the units and lets StartActions release one round at a time; once the queue is empty,
 * EndBattle arms Detal, which shows the result. Reset undoes all of this and must run before
 * StartBattle is called again, since lists and totals are added to, not replaced.
 */
using System.Globalization;
using System.Numerics;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Data;
using Vorn.Game.UI;
using Vorn.Net;
using ZK;

namespace Vorn.Game;

/// <summary>
/// The battle replay logic of the scene "BattleScene". The game thread writes the record to replay (and, for
/// a hunt, the hunt result message) before making it current; the logic places one unit per record unit on the
/// board, shows the battle page and hands the rounds to the units one at a time, each when every unit is done
/// with the one before. It takes no server message.
/// </summary>
public class BattleLogic : LogicBase, MobileRTSCamListner
{
    public const string SceneName = "BattleScene";

    /// <summary>The language text of the notice for a battle record that cannot be replayed.</summary>
    public const string RecordBadText = "BATTLE_RECORD_BAD";

    /// <summary>
    /// Serves as the name the package is registered under, the key for creating pages and item
    /// URLs, and the name it is removed by, so these uses have to stay in step.
    /// </summary>
    public const string PackageName = "battle";
    public const string BundlePath = "UI/battle";

    /// <summary>Seconds from the set-up to the versus panel, from it to the first round, and from the last hand-out to the end.</summary>
    public const float Stage0Seconds = 0.5f;
    public const float Stage5Seconds = 2f;
    public const float EndSeconds = 2f;

    /// <summary>Milliseconds after the last tap that the bottom bar hides again (while rounds remain).</summary>
    public const int BottomBarMilliseconds = 5000;

    public static readonly UIColor BarWarnColour = new(255, 204, 0, 255);
    public static readonly UIColor BarLowColour = new(255, 0, 0, 255);

    /// <summary>
    /// The three callbacks are kept in fields so that Timers.Remove gets the same delegate instance
    /// that Timers.Add got. A lambda written anew at the removal would not compare equal to it.
    /// </summary>
    private readonly UITimerCallback _stage0;
    private readonly UITimerCallback _stage5;
    private readonly UITimerCallback _detal;

    public GameThread m_iGameThread;
    public GridManager? m_GridManager;
    /// <summary>
    /// Filled by InitActions during Stage_5 and emptied by StartActions. It is also empty before
    /// Stage_5, so an empty queue alone does not mean that the battle is over; m_bFinished tells
    /// the two cases apart.
    /// </summary>
    public Queue<RoundActions> m_queueAllRoundActions = new();
    /// <summary>
    /// Units in the order of the record. A unit that dies stays in the list with b_IsDead set;
    /// Reset is what empties it.
    /// </summary>
    public List<SingleArmyUnit> m_listAllArmy = new();

    /// <summary>The battle record JSON to replay.</summary>
    public string m_strBattleJson = string.Empty;

    /// <summary>The parsed record.</summary>
    public BattleJson m_Battleinfo = new();

    /// <summary>
    /// A one-shot signal that the last round has been handed out. EndBattle clears it when it arms
    /// the end timer, so that later ticks with an empty queue arm no second one.
    /// </summary>
    public bool m_bFinished;
    public int m_nRound;
    public UIComponent? CompVS;
    public string m_strAttackerName = "";
    public string m_strDefenderName = "";
    /// <summary>
    /// Both totals are built up by addition in Stage_0, so they have to be zero when it runs; Reset
    /// sees to that before a replay.
    /// </summary>
    public float m_fAttackerTotalHP;
    public float m_fDefenderTotalHP;
    public float m_fCurrentAttackerHP;
    public float m_fCurrentDefenderHP;
    public UIProgressBar? m_attckerBar;
    public UIProgressBar? m_defenderBar;
    /// <summary>
    /// True while the bottom bar is out after a tap; Tick clears it when it hides the bar.
    /// </summary>
    public bool m_bStatus;
    /// <summary>
    /// Clock reading of the latest tap, in milliseconds, from which Tick measures how long the bar
    /// has been out.
    /// </summary>
    public int m_nShowTickCount;
    /// <summary>
    /// Pausing holds back the next round and the end step, not the units: Tick goes on updating
    /// them, so steps already handed out still play.
    /// </summary>
    public bool m_isPlaying = true;
    /// <summary>
    /// Set once the end step has run. It turns the play button into a replay button, stops Tick
    /// from raising the bottom bar and keeps Detal from running twice.
    /// </summary>
    public bool m_bEnd;
    public UIComponent? BattleUI;
    public UIController? BattleUIController;
    public UIButton? m_PlayPause;
    public UILoader? m_PlayPauseLoader;
    public UITextField? m_RoundNoText;
    public UIComponent? m_Win;
    public UILoader? button_uishow;
    /// <summary>
    /// Taken from the versus panel in Stage_0 and kept here because the result panel needs the
    /// heads after that panel has gone.
    /// </summary>
    public string? m_strAttackerHeadUrl;
    public string? m_strDefenderHeadUrl;

    /// <summary>The hunt result message; read again from its start when the hunt replay ends.</summary>
    public CNetMessage? m_HuntMsg;

    /// <summary>
    /// Reset leaves this flag alone, because a replay must remain the same kind of battle; OnQuit
    /// and Release clear it.
    /// </summary>
    public bool m_bIsHunt;

    /// <summary>1 when the unit cards are shown.</summary>
    public int m_nShowStatus;

    public List<UIComponent> attackerSkill = new();
    public List<UIComponent> defenderSkill = new();

    public BattleLogic(GameThread iGame)
    {
        m_iGameThread = iGame;
        _stage0 = _ => Stage_0();
        _stage5 = _ => Stage_5();
        _detal = _ => Detal();
    }

    public GridManager? GridManager => m_GridManager;

    public int ShowBattleUI => m_nShowStatus;

    private static EngineHost Host => EngineHost.Current;

    public override void Init()
    {
        base.Init();
        m_iGameThread.LoadScene(SceneName);
    }

    public override void RegisterCommand()
    {
    }

    public override void AddListenerToICommandManagerPtr()
    {
    }

    public override void RemoveListenerToICommandManagerPtr()
    {
    }

    public override bool HandleMessage(CNetMessage msg) => false;

    /// <summary>The scene has loaded: the battle page's package comes next.</summary>
    public override void OnLevelLoaded(int nScene)
    {
        VGLog.Debug("战场加载完成");
        // The load is asynchronous, so the player may be in another logic when LoadBattleUI is
        // called; that method checks for this first.
        VGResource.LoadUIAsync(BundlePath, LoadBattleUI, (object?[]?)null);
    }

    /// <summary>The battle package has arrived: register it, build the board, set the replay up.</summary>
    public void LoadBattleUI(AssetBundle? bundle, LoadEventData data)
    {
        if (m_iGameThread.GetCurrentLogic() != this)
        {
            // The battle was left while the package loaded.
            return;
        }
        VGUIPackage.AddPackage(PackageName, bundle);
        // The board is the first tagged object that carries a GridManager; tagged objects without
        // one are passed over.
        var tagged = GameObject.FindGameObjectsWithTag(GridManager.ObjectTag);
        m_GridManager = tagged.Select(o => o.GetComponent<GridManager>()).FirstOrDefault(g => g != null);
        if (m_GridManager == null)
        {
            VGLog.Error("battle: the scene has no object tagged \"{0}\" with a board", GridManager.ObjectTag);
            Refuse();
            return;
        }
        // The board is initialised before StartBattle, which checks the record against it and asks
        // it for the cell of each unit.
        m_GridManager.Init();
        // StartBattle has already shown the notice and left the battle when it returns false, so
        // nothing is refused a second time and the scripts are not told of a loaded level.
        if (!StartBattle())
        {
            return;
        }
        Util.CallMethod("UIManager", "OnLevelLoaded", 2);
    }

    // ---- the replay's stages --------------------------------------------------------------------------

    /// <summary>
    /// Reads and checks the record against the board, creates the pages and places the units; the versus
    /// panel follows in 0.5 s. A record that is refused leaves the battle (false).
    /// </summary>
    public bool StartBattle()
    {
        var record = BattleRecordCheck.Read(m_strBattleJson);
        // The order of the tests matters: CheckOnBoard is reached only with both a record and a
        // board present.
        if (record == null || m_GridManager == null || !BattleRecordCheck.CheckOnBoard(record, m_GridManager))
        {
            Refuse();
            return false;
        }
        m_Battleinfo = record;
        // The pages are created now but join the UI root only in Stage_0. A missing page therefore
        // refuses the battle before any unit has been placed or any timer armed.
        CompVS = Host.UI.Packages.CreateObject(PackageName, "Component_battle_begin") as UIComponent;
        BattleUI = Host.UI.Packages.CreateObject(PackageName, "battle") as UIComponent;
        if (CompVS == null || BattleUI == null)
        {
            VGLog.Error("battle: the UI package \"battle\" lacks its pages");
            Refuse();
            return false;
        }
        button_uishow = BattleUI.GetChild("button_uishow") as UILoader;
        // Cards start out shown, and the eye icon's suffix has to equal this value, as it does in
        // OnClickUIShow.
        m_nShowStatus = 1;
        SetItem(button_uishow, "button_record_eye_1");
        Util.CallMethod("PerformanceManager", "SetPanel", BattleUI.GetChild("performance_com"));
        Host.Timers.Add(Stage0Seconds, 1, _stage0);
        InitArmy();
        return true;
    }

    // A record the replay cannot play: logged (by the check), the notice, and the way out as the back button's.
    private void Refuse()
    {
        // The hunt result goes out before OnQuit because OnQuit clears m_bIsHunt. Without this
        // step a hunt whose record is refused would never hand its result to the scripts.
        UIPopupMsg.Instance.ShowAnew(Language.Get(RecordBadText));
        if (m_bIsHunt && m_HuntMsg != null)
        {
            HandHuntResultToScripts(m_HuntMsg);
        }
        OnQuit();
    }

    public void InitArmy()
    {
        // Row goes in as X and column as Y: a unit with upr "3" and upc "5" is placed on the cell
        // found for (3, 5). Empty entries are skipped.
        foreach (var unit in m_Battleinfo.bulist ?? [])
        {
            if (unit == null)
            {
                continue;
            }
            var row = BattleRecordNumber.Int(unit.upr);
            var col = BattleRecordNumber.Int(unit.upc);
            var cell = m_GridManager?.GetHexByVector2(new Vector2(row, col));
            // A unit without a cell is not created, so later steps that name it are logged and
            // left out by Find.
            if (cell == null)
            {
                continue;
            }
            InitUnit(unit, cell.transform.position, row, col);
        }
    }

    public void InitUnit(BattleUnit unit, Vector3 position, int row, int col)
    {
        // The holder is an empty object named after the unit's id, or with an empty name when it
        // has none. This logic owns it and Reset destroys it.
        var holder = new GameObject(Host, unit.uId ?? "");
        holder.transform.position = position;
        var army = new SingleArmyUnit(this) { m_EmptyObject = holder, strSide = unit.st };
        // The unit joins the list before SetData runs, so it is already part of the battle while
        // its data is being set, and Reset can clean it up whatever SetData does.
        m_listAllArmy.Add(army);
        army.m_vOrgPosInHexGrid = new Vector2(row, col);
        army.SetData(holder, unit);
    }

    /// <summary>0.5 s on: the versus panel and the battle page show, with names, avatars and team totals.</summary>
    public void Stage_0()
    {
        // Both pages are null after Reset, so a stage that runs late does nothing.
        if (BattleUI == null || CompVS == null)
        {
            return;
        }
        var root = Host.UIRoot;
        // Ten leaves room above the page for the result panel, which ShowResult sorts at twenty.
        BattleUI.SortingOrder = 10;
        BattleUI.MakeFullScreen();
        CompVS.MakeFullScreen();
        root.AddChild(CompVS);
        root.AddChild(BattleUI);
        m_RoundNoText = (BattleUI.GetChild("component_vs") as UIComponent)?.GetChild("label_round") as UITextField;
        if (m_RoundNoText != null)
        {
            m_RoundNoText.Text = "Round 0";
        }
        SetPage(BattleUI, "ani_top", 0);
        BattleUIController = BattleUI.GetController("ani_bottom");
        if (BattleUIController != null)
        {
            // Page 0 of "ani_bottom" is the hidden bar and page 1 the shown one; ShowBottomBar and
            // Tick switch between them.
            BattleUIController.SelectedIndex = 0;
        }
        if (BattleUI.GetChild("button_record_back") is { } back)
        {
            back.OnClick.Set(OnClickBack);
            // A hunt offers the skip button and other battles the back button, so the two
            // visibility settings are opposites and have to change together.
            back.Visible = !m_bIsHunt;
        }
        m_PlayPause = BattleUI.GetChild("button_record_pause") as UIButton;
        // The icon loader has the same child name as the button that holds it, hence the second
        // lookup inside the button.
        m_PlayPauseLoader = m_PlayPause?.GetChild("button_record_pause") as UILoader;
        SetItem(m_PlayPauseLoader, "button_record_pause");
        m_PlayPause?.OnClick.Set(OnClickPlayOrPause);
        if (BattleUI.GetChild("skip") is { } skip)
        {
            skip.OnClick.Set(OnClickSkip);
            skip.Visible = m_bIsHunt;
        }
        m_nShowStatus = 1;
        button_uishow?.OnClick.Set(OnClickUIShow);
        // The page's head slots are numbered from 1 to 4 for each side. Slots that are missing are
        // left out, so a list may hold fewer than four.
        for (var i = 1; i <= 4; i++)
        {
            if (BattleUI.GetChild("skill_" + i) is UIComponent a)
            {
                attackerSkill.Add(a);
            }
            if (BattleUI.GetChild("skill_r_" + i) is UIComponent d)
            {
                defenderSkill.Add(d);
            }
        }
        foreach (var side in m_Battleinfo.bsList ?? [])
        {
            if (side == null)
            {
                continue;
            }
            // Side "1" is the attacker; any other value, or none, counts as the defender. The same
            // test decides the HP totals and the skill slots.
            var attacker = side.st == "1";
            var vsHead = (CompVS.GetChild(attacker ? "attack_head" : "defender_head") as UIComponent)?.GetChild("button_head") as UILoader;
            var pageHead = attacker
                ? (BattleUI.GetChild("component_head_myself") as UIComponent)?.GetChild("button_head") as UILoader
                : (BattleUI.GetChild("component_head_enemy") as UIComponent)?.GetChild("button_head_enemy") as UILoader;
            // The script answers with an array whose first item is the head's URL. With no answer,
            // an empty one or a null first item, the loader keeps the URL it has, and the versus
            // panel then copies that one.
            var result = Util.CallMethod("Tools", "LoadHead", side.spa);
            if (result is { Length: > 0 } && result[0] != null && pageHead != null)
            {
                pageHead.Url = Convert.ToString(result[0], CultureInfo.InvariantCulture);
            }
            if (vsHead != null)
            {
                vsHead.Url = pageHead?.Url;
            }
            if (attacker)
            {
                m_strAttackerHeadUrl = vsHead?.Url;
                m_strAttackerName = side.spn ?? "";
            }
            else
            {
                m_strDefenderHeadUrl = vsHead?.Url;
                m_strDefenderName = side.spn ?? "";
            }
            if (CompVS.GetChild(attacker ? "attacker_name" : "defender_name") is UITextField name)
            {
                name.Text = side.spn ?? "";
            }
        }
        foreach (var unit in m_Battleinfo.bulist ?? [])
        {
            // Sums the maximum HP by side: units of side "1" with uhm "100" and "50" and another
            // unit with "80" give an attacker total of 150 and a defender total of 80.
            var hp = BattleRecordNumber.Float(unit?.uhm);
            if (unit?.st == "1")
            {
                m_fAttackerTotalHP += hp;
            }
            else
            {
                m_fDefenderTotalHP += hp;
            }
        }
        m_fCurrentAttackerHP = m_fAttackerTotalHP;
        m_fCurrentDefenderHP = m_fDefenderTotalHP;
        SetPage(CompVS, "ani", 1);
        Host.Timers.Add(Stage5Seconds, 1, _stage5);
    }

    /// <summary>2 s on: the versus panel goes, the team bars fill, the rounds are queued.</summary>
    public void Stage_5()
    {
        if (BattleUI == null)
        {
            return;
        }
        // The versus panel is only taken off the root here; the reference stays so that Reset can
        // dispose it.
        CompVS?.RemoveFromParent();
        if (BattleUI.GetChild("attacker_name") is UITextField a)
        {
            a.Text = m_strAttackerName;
        }
        if (BattleUI.GetChild("defender_name") is UITextField d)
        {
            d.Text = m_strDefenderName;
        }
        m_attckerBar = BattleUI.GetChild("progressbar_battle_self") as UIProgressBar;
        m_defenderBar = BattleUI.GetChild("progressbar_battle_enemy") as UIProgressBar;
        if (m_attckerBar != null)
        {
            // Max and Value are both the team total, so the bar starts full; LostHP later lowers
            // only Value.
            m_attckerBar.Max = m_fAttackerTotalHP;
            m_attckerBar.Value = m_fAttackerTotalHP;
        }
        if (m_defenderBar != null)
        {
            m_defenderBar.Max = m_fDefenderTotalHP;
            m_defenderBar.Value = m_fDefenderTotalHP;
        }
        SetPage(BattleUI, "ani_top", 1);
        // This fills the queue for the first time. In the ticks before it, the empty queue leads
        // to EndBattle, which returns because m_bFinished is still false.
        InitActions();
        if (m_queueAllRoundActions.Count == 0 && !m_bEnd)
        {
            // A record without rounds ends as any other: its end step comes 2 s on.
            m_bFinished = true;
        }
        if (m_bIsHunt)
        {
            Util.CallMethod("GuideSection2", "Guide223");
        }
    }

    public override void Tick(float deltaTime)
    {
        base.Tick(deltaTime);
        // The controller is null until Stage_0 has run, so a tap during set-up is ignored, as is
        // one after the end step.
        if (Host.Pointer.GetMouseButtonDown(0) && BattleUI != null && BattleUIController != null && !m_bEnd)
        {
            ShowBottomBar();
        }
        // The unchecked subtraction stays right when the 32-bit tick counter wraps: shown at
        // 2147482647 and read 6000 ms later as -2147478649, the difference is still 6000, which is
        // over the limit. Once the queue is empty the bar no longer hides by this rule.
        if (m_bStatus && m_queueAllRoundActions.Count > 0 && unchecked(Host.Clock.TickCount - m_nShowTickCount) > BottomBarMilliseconds)
        {
            m_bStatus = false;
            if (BattleUIController != null)
            {
                BattleUIController.SelectedIndex = 0;
            }
        }
        // Walks over a copy, so a change to the unit list during an Update cannot break the loop.
        foreach (var unit in m_listAllArmy.ToArray())
        {
            unit.Update();
        }
        // A pause also holds back EndBattle: if the player pauses after the last hand-out but
        // before the end timer is armed, the end step waits until play resumes.
        if (m_isPlaying)
        {
            if (m_queueAllRoundActions.Count == 0)
            {
                EndBattle();
            }
            else
            {
                StartActions();
            }
        }
    }

    private void ShowBottomBar()
    {
        // BattleUIController must not be null here; both callers check it first. Each call
        // restarts the bar's display time.
        m_nShowTickCount = Host.Clock.TickCount;
        BattleUIController!.SelectedIndex = 1;
        m_bStatus = true;
    }

    /// <summary>Hands the next round out once every unit is done and every model load has ended.</summary>
    public void StartActions()
    {
        // Tick calls this only with a round waiting, since Dequeue throws on an empty queue. One
        // unit that is still loading or busy holds the round back for all of them, which keeps the
        // units in step; the next tick tries again.
        foreach (var unit in m_listAllArmy)
        {
            if (!unit.IsLoaded || !unit.IsDone())
            {
                return;
            }
        }
        var round = m_queueAllRoundActions.Dequeue();
        foreach (var step in round.m_listRoundActions)
        {
            var unit = Find(step, "main step");
            if (unit == null)
            {
                continue;
            }
            // Only main steps are dropped for a dead unit. The event and status steps below go
            // through HandOut, which does not look at b_IsDead.
            if (unit.b_IsDead)
            {
                VGLog.Warn("battle round {0}: unit {1} has died; its main step is dropped", round.nRoundID, step.strUnitID);
                continue;
            }
            unit.AddAction(unit.m_ltActions, step, true);
        }
        // The last argument is passed on to AddAction unchanged: true for events, as for the main
        // steps above, and false for the status steps.
        HandOut(round.BeforeEventList, "event", u => u.BeforeEventList, true);
        HandOut(round.InEventList, "event", u => u.InEventList, true);
        HandOut(round.AfterEventList, "event", u => u.AfterEventList, true);
        HandOut(round.BeforeStatusList, "status step", u => u.BeforeStatusList, false);
        HandOut(round.AfterStatusList, "status step", u => u.AfterStatusList, false);
        m_nRound = round.nRoundID;
        if (m_RoundNoText != null)
        {
            m_RoundNoText.Text = "Round " + m_nRound.ToString(CultureInfo.InvariantCulture);
        }
        // Raised as the queue runs empty, so that the next playing tick goes to EndBattle and arms
        // the end step.
        if (m_queueAllRoundActions.Count == 0)
        {
            m_bFinished = true;
        }
    }

    // Each step to the list of the unit it names.
    private void HandOut(List<BattleAction> steps, string what, Func<SingleArmyUnit, List<BattleAction>> list, bool sort)
    {
        // The selector picks the target list on the unit that was found, so one loop serves the
        // five kinds of step. Steps keep the order of the round as they are passed on.
        foreach (var step in steps)
        {
            if (Find(step, what) is { } unit)
            {
                unit.AddAction(list(unit), step, sort);
            }
        }
    }

    // The unit a step names; a missing one is logged and its step left out.
    private SingleArmyUnit? Find(BattleAction step, string what)
    {
        var unit = GetUnitByID(step.strUnitID);
        if (unit == null)
        {
            VGLog.Error("battle: a {0} names the unit {1}, which is not on the board; it is left out", what, step.strUnitID);
        }
        return unit;
    }

    /// <summary>After the last hand-out: the end step in 2 s, whether the units are done or not.</summary>
    public void EndBattle()
    {
        // Tick calls this on every playing tick with an empty queue. Clearing the flag before
        // arming the timer makes sure that one last round leads to one end step.
        if (!m_bFinished)
        {
            return;
        }
        m_bFinished = false;
        Host.Timers.Add(EndSeconds, 1, _detal);
    }

    /// <summary>The end step, once per replay: the result panel, or for a hunt the scripts' result page.</summary>
    public void Detal()
    {
        // OnClickSkip calls this directly while the timer may still be waiting, so the timer is
        // removed first. The test below it stops a second run and a run after the pages have gone.
        Host.Timers.Remove(_detal);
        if (m_bEnd || BattleUI == null)
        {
            return;
        }
        if (m_bIsHunt)
        {
            if (m_HuntMsg != null)
            {
                HandHuntResultToScripts(m_HuntMsg);
            }
        }
        else
        {
            ShowResult();
        }
        // Set even when ShowResult finds no result panel, so the play button can still restart the
        // battle in that case.
        m_bEnd = true;
        m_bStatus = false;
    }

    private void ShowResult()
    {
        if (BattleUIController != null)
        {
            BattleUIController.SelectedIndex = 0;
        }
        // The icon changes because m_bEnd is set right after this method, and from then on the
        // same button replays.
        SetItem(m_PlayPauseLoader, "button_record_replay");
        m_Win = Host.UI.Packages.CreateObject(PackageName, "win") as UIComponent;
        if (m_Win == null)
        {
            VGLog.Error("battle: the UI package \"battle\" has no result panel");
            return;
        }
        m_Win.Center();
        Host.UIRoot.AddChild(m_Win);
        m_Win.SortingOrder = 20;
        if (m_Win.GetChild("bg") is { } bg)
        {
            bg.MakeFullScreen();
            bg.Center();
        }
        // Replay shares the handler of the play button, which restarts the battle because m_bEnd
        // is set by the time this panel can be clicked.
        m_Win.GetChild("Button_relpay")?.OnClick.Set(OnClickPlayOrPause);
        m_Win.GetChild("Button_comfrim")?.OnClick.Set(OnQuit);
        // The "my" head shows the winner and the "enemy" head the loser, whichever side the player
        // was on. Both components name their loader "button_head_enemy".
        var my = m_Win.GetChild("component_head_my") as UIComponent;
        var enemy = m_Win.GetChild("component_head_enemy") as UIComponent;
        SetPage(enemy, "c1", 1);
        SetPage(m_Win, "状态", 1);
        // With blr "0" the attacker's name goes to winner_name; with "1", or no value, the
        // defender's does, and the heads below follow the same choice.
        var attackerWon = m_Battleinfo.blr == "0";
        SetText(m_Win, "winner_name", attackerWon ? m_strAttackerName : m_strDefenderName);
        SetText(m_Win, "text_loser", attackerWon ? m_strDefenderName : m_strAttackerName);
        if (my?.GetChild("button_head_enemy") is UILoader myHead)
        {
            myHead.Url = attackerWon ? m_strAttackerHeadUrl : m_strDefenderHeadUrl;
        }
        if (enemy?.GetChild("button_head_enemy") is UILoader enemyHead)
        {
            enemyHead.Url = attackerWon ? m_strDefenderHeadUrl : m_strAttackerHeadUrl;
        }
    }

    // ---- the page's buttons ---------------------------------------------------------------------------

    /// <summary>Replays a finished battle, otherwise toggles between playing and paused.</summary>
    public void OnClickPlayOrPause()
    {
        // Reset has to come first: without it StartBattle would add a second set of units to the
        // list and the totals would double. Reset keeps the record text and the board, so the same
        // battle is read again.
        if (m_bEnd)
        {
            Reset();
            StartBattle();
            return;
        }
        if (m_isPlaying)
        {
            SetItem(m_PlayPauseLoader, "button_record_play");
            m_isPlaying = false;
        }
        else
        {
            SetItem(m_PlayPauseLoader, "button_record_pause");
            m_isPlaying = true;
        }
    }

    /// <summary>From city level 10 on: no further round, the end step at once.</summary>
    public void OnClickSkip()
    {
        if (PlayerInfo.Instance.CityLevel < 10)
        {
            UIPopupMsg.Instance.ShowAnew(Language.Get("BATTLE_SKIP_LV10"));
            return;
        }
        // Stopping play keeps Tick away from both StartActions and EndBattle, so the flag set here
        // arms no second end step. Rounds still queued stay there until Reset clears them.
        m_bFinished = true;
        m_isPlaying = false;
        Detal();
    }

    /// <summary>
    /// Quitting needs a confirmation; the cancel handler is empty, so the replay carries on.
    /// Nothing here pauses it while the question is open.
    /// </summary>
    public void OnClickBack() =>
        UIMessageBox.ShowError(Language.Get("MB_QUIT_TITLE"), Language.Get("MB_QUIT_CONTEXT"), false, OnQuit, OnCancle);

    public void OnCancle()
    {
    }

    public void OnQuit()
    {
        // The pages are disposed in Reset before the package they were created from is removed,
        // and the map switch comes last. Refuse, the back button and the result panel's confirm
        // button all leave this way.
        Reset();
        m_bIsHunt = false;
        VGUIPackage.RemovePackage(PackageName);
        m_iGameThread.SwitchMap();
    }

    /// <summary>Cards on and off in turn; dead units are left as they are.</summary>
    public void OnClickUIShow()
    {
        // The value runs between 0 and 1: from 1 it goes to 2 and is folded back to 0, and from 0
        // it goes to 1. The icon's name ends in the same number.
        m_nShowStatus++;
        if (m_nShowStatus >= 2)
        {
            m_nShowStatus = 0;
        }
        SetItem(button_uishow, "button_record_eye_" + m_nShowStatus.ToString(CultureInfo.InvariantCulture));
        foreach (var unit in m_listAllArmy)
        {
            if (unit.b_IsDead)
            {
                continue;
            }
            if (m_nShowStatus == 1)
            {
                unit.ShowCardUI();
            }
            else
            {
                unit.HideCardUI();
            }
        }
    }

    // ---- what the units call ----------------------------------------------------------------------------

    public SingleArmyUnit? GetUnitByID(string? strID) =>
        strID == null ? null : m_listAllArmy.FirstOrDefault(u => string.Equals(u.strID, strID, StringComparison.Ordinal));

    public void LostAttackerHP(float fValue) => LostHP(ref m_fCurrentAttackerHP, m_fAttackerTotalHP, m_attckerBar, fValue);

    public void LostDefenderHP(float fValue) => LostHP(ref m_fCurrentDefenderHP, m_fDefenderTotalHP, m_defenderBar, fValue);

    /// <summary>
    /// Takes the loss off the side's current HP and recolours the bar by the share left. With a
    /// total of 200, falling from 130 to 100 gives 0.5 and the warning colour, and falling on to 50
    /// gives 0.25 and the low colour. At higher shares the colour is left as it is. The HP is
    /// lowered even when there is no bar to draw it on.
    /// </summary>
    private static void LostHP(ref float current, float total, UIProgressBar? bar, float lost)
    {
        current -= lost;
        var ratio = (double)(current / total);
        if (bar?.GetChild("bar") is UIImage image)
        {
            if (ratio > 0.3 && ratio < 0.6)
            {
                image.Color = BarWarnColour;
            }
            else if (ratio < 0.3)
            {
                image.Color = BarLowColour;
            }
        }
        if (bar != null)
        {
            bar.Value = current;
        }
    }

    /// <summary>A troop's skill in the first of its side's four head slots that is not animating; none when all are.</summary>
    public void ShowSkillHeadIcon(BattleUnit unit, string strText)
    {
        var slots = unit.st == "1" ? attackerSkill : defenderSkill;
        // A slot without an "ani" transition counts as free too, since the pattern only rejects
        // one that is playing.
        var slot = slots.FirstOrDefault(s => s.GetTransition("ani") is not { Playing: true });
        if (slot == null)
        {
            return;
        }
        var stars = BattleRecordNumber.Int(unit.os);
        var quality = BattleRecordNumber.Int(unit.oq);
        SetText(slot, "skillname", strText);
        if (slot.GetChild("loder_head") is UILoader head)
        {
            head.Url = AppConst.WebImageHeadUrl + unit.oar;
        }
        if (slot.GetChild("quality") is UILoader frame)
        {
            frame.Url = UITools.GetColorByQuality(quality);
        }
        SetPage(slot, "star", stars);
        if (slot.GetChild("quality_Enhance") is UILoader enhance)
        {
            // The extra frame appears from six stars on: os "6" shows it and "5" hides it. It is
            // set both ways because a slot is used again for other units and would otherwise keep
            // the last one's frame.
            enhance.Visible = stars > 5;
            if (stars > 5)
            {
                enhance.Url = UITools.GetEnhanceByQuality(quality);
            }
        }
        slot.Visible = true;
        // While the transition plays, the slot counts as taken, so the next skill of this side
        // goes to another one.
        slot.GetTransition("ani")?.Play();
    }

    // ---- camera rig gestures ------------------------------------------------------------------------------

    public void OnTouchDown(Ray ray)
    {
    }

    public void OnTouchUp(Ray ray)
    {
    }

    /// <summary>
    /// The camera rig's touch raises the bar as well, in addition to the press that Tick looks for.
    /// The controller is null before Stage_0 and after Reset, and the touch is then ignored.
    /// </summary>
    public void OnTouch(Ray ray)
    {
        if (BattleUIController != null)
        {
            ShowBottomBar();
        }
    }

    public void OnDragStart(Ray ray)
    {
    }

    public void OnDragEnd(Ray ray)
    {
    }

    public void OnDrag(Ray ray)
    {
    }

    public void OnLongPress(Ray ray)
    {
    }

    public void OnMouseWheel(float fValue)
    {
    }

    // ---- tear-down --------------------------------------------------------------------------------------

    /// <summary>Tears the replay down: pages, units, rounds and the stage timers still waiting.</summary>
    public void Reset()
    {
        // The timers go first, so that no stage can run against pages that are being torn down.
        // Each page is checked and then set to null, and the lists are emptied, so a second call,
        // such as Release after OnQuit, finds nothing left to dispose. The record text, the board
        // and the hunt fields are kept.
        Host.Timers.Remove(_stage0);
        Host.Timers.Remove(_stage5);
        Host.Timers.Remove(_detal);
        if (m_Win != null)
        {
            SetPage(m_Win, "状态", 0);
            m_Win.RemoveFromParent();
            m_Win.Dispose();
            m_Win = null;
        }
        if (BattleUI != null)
        {
            BattleUI.RemoveFromParent();
            BattleUI.Dispose();
            BattleUI = null;
        }
        if (CompVS != null)
        {
            CompVS.RemoveFromParent();
            CompVS.Dispose();
            CompVS = null;
        }
        BattleUIController = null;
        m_PlayPause = null;
        m_PlayPauseLoader = null;
        m_RoundNoText = null;
        button_uishow = null;
        m_attckerBar = null;
        m_defenderBar = null;
        // A battle ended by skipping leaves play switched off; without this line its replay would
        // never hand out a round.
        m_isPlaying = true;
        m_bFinished = false;
        m_bEnd = false;
        m_bStatus = false;
        m_queueAllRoundActions.Clear();
        m_fAttackerTotalHP = m_fDefenderTotalHP = m_fCurrentAttackerHP = m_fCurrentDefenderHP = 0;
        foreach (var unit in m_listAllArmy)
        {
            // The unit cleans up its own things before its holder is destroyed. The holder is
            // tested first because it may be unset or already destroyed.
            unit.DesrtyLost();
            if (unit.m_EmptyObject != null && !unit.m_EmptyObject.IsDestroyed)
            {
                GameObject.Destroy(unit.m_EmptyObject);
            }
        }
        m_listAllArmy.Clear();
        m_nShowStatus = 1;
        foreach (var slot in attackerSkill.Concat(defenderSkill))
        {
            slot.Dispose();
        }
        // Stage_0 appends the slots of the new page, so leftovers would have ShowSkillHeadIcon
        // pick slots of a page that has been disposed.
        attackerSkill.Clear();
        defenderSkill.Clear();
    }

    /// <summary>
    /// A null loader is accepted, so callers can pass on a child lookup that found nothing.
    /// </summary>
    private void SetItem(UILoader? loader, string item)
    {
        if (loader != null)
        {
            loader.Url = Host.UI.Packages.GetItemURL(PackageName, item);
        }
    }

    /// <summary>
    /// Does nothing when the owner is null or has no controller of that name, which lets the stages
    /// run on a page that lacks some of its parts.
    /// </summary>
    private static void SetPage(UIComponent? owner, string controller, int index)
    {
        if (owner?.GetController(controller) is { } c)
        {
            c.SelectedIndex = index;
        }
    }

    private static void SetText(UIComponent owner, string child, string text)
    {
        if (owner.GetChild(child) is UITextField field)
        {
            field.Text = text;
        }
    }

    /// <summary>
    /// Hands a hunt result to the scripts' result page: the message is read again from its status byte and past
    /// its record, so that the scripts read the rewards that follow.
    /// </summary>
    public static void HandHuntResultToScripts(CNetMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        // The two reads below matter only for moving the read position, and their results are
        // dropped. They have to match the message's layout in order and kind, or the scripts would
        // start at the wrong field. Rewinding first makes the result the same however far the
        // message had been read.
        msg.ReWind();
        msg.ReadByte();
        msg.ReadCompressedString();
        Util.CallMethod("UIManager", "HandleHuntReslut", msg);
    }

    // ---- the record's rounds as playback steps --------------------------------------------------------

    /// <summary>Queues one round of steps per record round, in the order of the record.</summary>
    public void InitActions()
    {
        // The lists of steps are fetched by round number through the getters below, not from the
        // loop's own round. A round without any steps is queued as well, so it still takes its
        // turn and updates the round label.
        foreach (var round in m_Battleinfo.rList ?? [])
        {
            if (round == null)
            {
                continue;
            }
            var n = BattleRecordNumber.Int(round.rNO);
            var queued = new RoundActions { nRoundID = n };
            // One converter serves all six lists of a round, labelled for instance "round 3".
            var convert = new BattleActionConverter(m_GridManager, "round " + BattleRecordNumber.Plain(n));
            convert.Actions(GetActionListByRoundNo(n), queued.m_listRoundActions);
            convert.Events(GetBeforeEventListByRoundNo(n), queued.BeforeEventList, "ebaList");
            convert.Events(GetInEventListByRoundNo(n), queued.InEventList, "eiaList");
            convert.Events(GetAfterEventListByRoundNo(n), queued.AfterEventList, "eaaList");
            convert.Statuses(GetBeforeStatusEventListByRoundNo(n), queued.BeforeStatusList, "sbaList");
            convert.Statuses(GetAftertatusEventListByRoundNo(n), queued.AfterStatusList, "saaList");
            m_queueAllRoundActions.Enqueue(queued);
        }
    }

    /// <summary>
    /// Like the five getters after it, this returns null when no round has the number or the round
    /// has no such list.
    /// </summary>
    public List<ActionList?>? GetActionListByRoundNo(int n) => RoundByNo(n)?.aList;

    public List<EventList?>? GetBeforeEventListByRoundNo(int n) => RoundByNo(n)?.ebaList;

    public List<EventList?>? GetInEventListByRoundNo(int n) => RoundByNo(n)?.eiaList;

    public List<EventList?>? GetAfterEventListByRoundNo(int n) => RoundByNo(n)?.eaaList;

    public List<StatusList?>? GetBeforeStatusEventListByRoundNo(int n) => RoundByNo(n)?.sbaList;

    public List<StatusList?>? GetAftertatusEventListByRoundNo(int n) => RoundByNo(n)?.saaList;

    // The first round whose number is written as n in plain decimal.
    private SingleRoundList? RoundByNo(int n)
    {
        // Compares text, not numbers: for n = 7 it looks for "7", so a round written "07" does not
        // match. Where two rounds carry the same number, the first one is returned.
        var text = BattleRecordNumber.Plain(n);
        return m_Battleinfo.rList?.FirstOrDefault(r => r?.rNO == text);
    }

    /// <summary>
    /// This and the two methods below convert a list outside any round: the steps go into the list
    /// the caller supplies, and the converter's label is empty.
    /// </summary>
    public void InitActionList(List<ActionList?>? list, List<BattleAction> actions) => new BattleActionConverter(m_GridManager, "").Actions(list, actions);

    public void InitEventList(List<EventList?>? list, List<BattleAction> actions) => new BattleActionConverter(m_GridManager, "").Events(list, actions);

    public void InitStatusList(List<StatusList?>? list, List<BattleAction> actions) => new BattleActionConverter(m_GridManager, "").Statuses(list, actions);

    public override void Release()
    {
        // Reset runs first because it disposes the pages made from the package that is removed at
        // the end. Unlike OnQuit, this does not switch the map.
        Reset();
        m_nShowStatus = 1;
        m_bIsHunt = false;
        base.Release();
        VGUIPackage.RemovePackage(PackageName);
    }
}
