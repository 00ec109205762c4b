/*
 * Carries a disposal from the selected junk to its yields. Init loads the scene, and OnLevelLoaded
 * finds the JunAniMgr that the later steps animate. Tick casts a press onto a model and
 * OnClickObject decides by the model's name; an engine tap with junk selected sets _disposing and
 * starts the timer that ends in SendDisposal. The reply comes through HandleMessage to OnDisposal,
 * which fills the yields, and RefreshUIMessage then charges the cost, drops the selection and
 * times the return to idle. Timers outlast the call that starts them, so Release removes an unsent
 * request and _current holds back a late AfterResult.
 */
using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game;
using Vorn.Game.Data;
using Vorn.Net;

/// <summary>
/// The junk plant logic of the scene "junk_plant": it keeps the plant's values (disposal level, energy and the
/// player's selection), takes the plant messages 4010 and 4009, turns taps on the plant's models into page
/// openings or the start of a disposal, and drives the plant's animations through <see cref="JunAniMgr"/>.
/// One disposal is under way at a time: from the engine tap to its result further engine taps do nothing.
/// </summary>
public class JunkLogic : LogicBase, ZK.MobileRTSCamListner
{
    public const string SceneName = "junk_plant";
    public const float DisposalDelay = 7f;
    public const float ResultAnimationSeconds = 3f;

    public GameThread m_iGameThread;

    private int selectedJunkNum;
    private int selectedJunkCost;
    private int playerDisposalLevel = 1;
    private int playerEnergy;
    private int playerMaxEnergy;
    private JunAniMgr? ani_manger;
    private Dictionary<int, int> junkSelected = new();
    private List<ResourcesInfo> resourcesCompleted = new();

    // The disposal between its engine tap and its result; its request waits on the timer until sent.
    private bool _disposing;
    /// <summary>
    /// True from Init or OnLevelLoaded until Release; AfterResult reads it, since its timer is not
    /// removed on leaving.
    /// </summary>
    private bool _current;
    /// <summary>
    /// Kept in a field because Release must hand Timers.Remove the same delegate that was added; a
    /// fresh lambda would be a different object.
    /// </summary>
    private readonly UITimerCallback _sendDisposal;
    private readonly UITimerCallback _afterResult;

    public JunkLogic(GameThread iGame)
    {
        m_iGameThread = iGame;
        _sendDisposal = _ => SendDisposal();
        _afterResult = _ => AfterResult();
    }

    public int SelectedJunkNum { get => selectedJunkNum; set => selectedJunkNum = value; }

    public int SelectedJunkCost { get => selectedJunkCost; set => selectedJunkCost = value; }

    public int PlayerDisposalLevel => playerDisposalLevel;

    public int PlayerEnergy => playerEnergy;

    public int PlayerMaxEnergy => playerMaxEnergy;

    /// <summary>
    /// The dictionary is shared, not copied: RefreshUIMessage and BackToCity empty the very
    /// instance a caller assigned. Null becomes an empty selection, so the readers need no null
    /// check.
    /// </summary>
    public Dictionary<int, int> JunkSelected { get => junkSelected; set => junkSelected = value ?? new(); }

    public List<ResourcesInfo> ResourcesCompleted => resourcesCompleted;

    /// <summary>Whether a disposal is between its engine tap and its result.</summary>
    public bool IsDisposing => _disposing;

    private static EngineHost Host => EngineHost.Current;

    public override void Init()
    {
        base.Init();
        _current = true;
        LoadJunkScene();
    }

    public override void Release()
    {
        base.Release();
        _current = false;
        // A request not sent yet goes with the plant, and the next visit starts without one under way.
        Host.Timers.Remove(_sendDisposal);
        _disposing = false;
    }

    public void LoadJunkScene() => m_iGameThread.LoadScene(SceneName);

    public override void OnLevelLoaded(int nScene)
    {
        VGLog.Error("Junk Logic  ");
        _current = true;
        // Stays null when the scene has no "AniMgr" object or it lacks the component; the plant
        // then works without animations, which is why the calls on it use "?.".
        ani_manger = GameObject.Find("AniMgr")?.GetComponent<JunAniMgr>();
        Util.CallMethod("UIManager", "OnLevelLoaded", 3);
    }

    /// <summary>
    /// True means the message was one of the plant's, even when its status reports a failure or its
    /// data is cut short.
    /// </summary>
    public override bool HandleMessage(CNetMessage msg)
    {
        switch (msg.MessageID)
        {
            case (int)E_MESSAGE.JUNK_BASE_INFO:
                OnBaseInfo(msg);
                return true;
            case (int)E_MESSAGE.JUNK_DISPOSAL:
                OnDisposal(msg);
                return true;
            default:
                return false;
        }
    }

    private void OnBaseInfo(CNetMessage msg)
    {
        if (msg.MessageStatus != 0)
        {
            return;
        }
        // The three values go into locals first and are stored together only after the ReadFailed
        // check, so a short message cannot leave a new level beside an old energy.
        var level = msg.ReadInt();
        var energy = msg.ReadInt();
        var max = msg.ReadInt();
        if (msg.ReadFailed)
        {
            VGLog.Error("junk plant: the plant information 4010 is cut short; the plant keeps its values");
            return;
        }
        (playerDisposalLevel, playerEnergy, playerMaxEnergy) = (level, energy, max);
        VGLog.Error("DisposalLevel " + level);
        VGLog.Error("Energy  " + energy);
        VGLog.Error("MaxEnergy  " + max);
        OpenPage("UIJunkMainPage");
        ani_manger?.SetCoreandTeslaMat(false);
    }

    private void OnDisposal(CNetMessage msg)
    {
        // Cleared ahead of the status check, so a refused disposal leaves no yields of an earlier
        // one, and the engine accepts taps again on either outcome.
        resourcesCompleted.Clear();
        _disposing = false;
        if (msg.MessageStatus != 0)
        {
            // The disposal did not happen: the plant stops working and its page comes back.
            ani_manger?.StopAniInit();
            OpenPage("UIJunkMainPage");
            return;
        }
        var count = msg.ReadInt();
        VGLog.Error("分解获得 " + count);
        // A pair counts only when both numbers were read: with a count of 3 and data ending inside
        // the second pair, one yield is kept. The result page still opens and the cost is still
        // charged.
        for (var i = 0; i < count && !msg.ReadFailed; i++)
        {
            var id = msg.ReadInt();
            var num = msg.ReadInt();
            if (msg.ReadFailed)
            {
                break;
            }
            VGLog.Error("ID" + id);
            VGLog.Error("Num" + num);
            resourcesCompleted.Add(new ResourcesInfo { ID = id, Num = num });
        }
        if (msg.ReadFailed)
        {
            VGLog.Error("junk plant: the disposal result 4009 is cut short after {0} of {1} yields", resourcesCompleted.Count, count);
        }
        OpenPage("UIJunkCompleted");
        RefreshUIMessage();
    }

    public override void Tick(float deltaTime)
    {
        base.Tick(deltaTime);
        var pointer = Host.Pointer;
        // A press on the UI stops here, so it does not also hit the model behind the page.
        if (!pointer.GetMouseButtonDown(0) || Host.UIRoot.IsTouchOnUI || Camera.main is not { } camera)
        {
            return;
        }
        if (!Physics.Raycast(camera.ScreenPointToRay(pointer.mousePosition), out var hit))
        {
            return;
        }
        OnClickObject(hit.gameObject.name);
        VGLog.Log(hit.gameObject.name);
    }

    /// <summary>A tap on the plant's object of that name.</summary>
    public void OnClickObject(string name)
    {
        if (name == JunAniMgr.EngineName)
        {
            VGLog.Error(selectedJunkNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Checked before _disposing: with nothing selected the tap only plays the idle clip
            // and starts no disposal.
            if (selectedJunkNum == 0)
            {
                ani_manger?.PlayEngine_NoJunk();
                return;
            }
            if (_disposing)
            {
                return;
            }
            _disposing = true;
            Util.CallMethod("JunkMainMgr", "HideMainPage");
            ani_manger?.SetMaterOnObj(ani_manger.actionHandle, ani_manger.normalMat);
            ani_manger?.SetCoreandTeslaMat(true);
            ani_manger?.PlayEngine_01();
            // Runs independently of the animation's own stage delays. The request is built when
            // the timer fires, so it carries the selection as it stands then, not as it was at the
            // tap.
            Host.Timers.Add(DisposalDelay, 1, _sendDisposal);
            return;
        }
        // Other models are told apart by the text before the first underscore: "08_a_1" gives
        // "08", and a name without an underscore is used whole. An unlisted prefix does nothing.
        var at = name.IndexOf('_');
        switch (at < 0 ? name : name[..at])
        {
            case "08":
                Util.CallMethod("JunkMainMgr", "HideMainPage");
                OpenPage("UIJunkSelect");
                break;
            case "02":
                Util.CallMethod("JunkMainMgr", "HideMainPage");
                OpenPage("UIEnergyManager");
                break;
        }
    }

    private void SendDisposal()
    {
        if (junkSelected.Count == 0)
        {
            _disposing = false;
            return;
        }
        // The body is the number of kinds, then an id and a count for each: a selection of {5: 2,
        // 9: 1} is written as 2, 5, 2, 9, 1. _disposing stays set until the reply or Release.
        var msg = new CNetMessage { MessageID = (int)E_MESSAGE.JUNK_DISPOSAL, SessionID = 1 };
        msg.AddInt(junkSelected.Count);
        VGLog.Error("Send 4009 Junk Num  " + junkSelected.Count);
        foreach (var (id, count) in junkSelected)
        {
            msg.AddInt(id);
            msg.AddInt(count);
            VGLog.Error("Send key " + id);
            VGLog.Error("Send value " + count);
        }
        SendMessage(msg);
    }

    public bool ContainsJunkID(int junkID) => junkSelected.ContainsKey(junkID);

    public void RefreshUIMessage()
    {
        // The local energy never reads below nothing; the next 4010 brings the server's value.
        playerEnergy = Math.Max(0, playerEnergy - selectedJunkCost);
        selectedJunkNum = 0;
        selectedJunkCost = 0;
        Util.CallMethod("JunkMainMgr", "SetCurrentEnergyProgress");
        junkSelected.Clear();
        Host.Timers.Add(ResultAnimationSeconds, 1, _afterResult);
    }

    private void AfterResult()
    {
        if (!_current || ani_manger is not { IsDestroyed: false } ani)
        {
            return;
        }
        // Stop comes first because StopAniInit also halts the engine's animation and would cut off
        // an idle clip started before it. It also times the clearing of the junk models, 0.8
        // seconds later.
        ani.StopAniInit();
        ani.PlayEngine_NoJunk();
    }

    /// <summary>
    /// False selects the green waiting material; true would restore the normal one.
    /// </summary>
    public void SetInitGreenSide() => ani_manger?.SetCoreandTeslaMat(false);

    public void PlayPutJunkAni()
    {
        ani_manger?.Play_PutJunk();
        // The green handle lasts until an engine tap starts a disposal and puts the normal
        // material back.
        ani_manger?.SetMaterOnObj(ani_manger.actionHandle, ani_manger.greenSideMat);
    }

    public void BackToCity()
    {
        VGLog.Error("Back");
        // Release leaves the selection alone, so it is dropped here before the map changes.
        selectedJunkNum = 0;
        selectedJunkCost = 0;
        junkSelected.Clear();
        m_iGameThread.SwitchMap();
    }

    public void onTouch()
    {
    }

    private static void OpenPage(string page) =>
        Util.CallMethod("UIManager", "NewOpenUI", page, null, null, null, null, null, null, null, null);

    public void OnTouchDown(Ray ray) => throw new NotImplementedException();

    public void OnTouchUp(Ray ray) => throw new NotImplementedException();

    public void OnTouch(Ray ray) => throw new NotImplementedException();

    public void OnDragStart(Ray ray) => throw new NotImplementedException();

    public void OnDragEnd(Ray ray) => throw new NotImplementedException();

    public void OnDrag(Ray ray) => throw new NotImplementedException();

    public void OnLongPress(Ray ray) => throw new NotImplementedException();

    public void OnMouseWheel(float fValue) => throw new NotImplementedException();
}
