/*
 * Runs small Lua scripts against the client's full set of script bindings to pin what scripts can
 * and cannot reach. The constructor builds a test engine and a Lua state that logs into it, then
 * registers each list from ScriptBindings.All, so the state holds the same names for every test
 * method. Two theories feed it script text: one compares the first result of a chunk with an
 * expected text, the other expects a name to be nil. The last test hands a C# object to the
 * scripts and checks that a type without a binding stays closed even when reached through a bound
 * one.
 */
using System.Globalization;
using Vorn.Lua;

namespace Vorn.Client.Tests.Core;

/// <summary>
/// What real Lua sees of the client through every binding list: each global name the scripts reach, one of its
/// members, the bases of the logics, and the types that must stay out of the scripts' reach.
/// </summary>
public sealed class ScriptSurfaceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each script gets its own engine
    /// and Lua state, and globals set by one script cannot reach the next.
    /// </summary>
    private readonly ClientTestEngine _engine = new();
    private readonly LuaState _lua;

    /// <summary>
    /// The Lua state writes to the log of the engine's host, so the engine field has to exist
    /// first; field initialisers run before this body, which guarantees it. Every list is
    /// registered before a script runs, because a row may use names from several lists at once.
    /// </summary>
    public ScriptSurfaceTests()
    {
        _lua = new LuaState(new LuaStateOptions { Log = _engine.Host.Log });
        foreach (var list in ScriptBindings.All())
        {
            _lua.Register(list);
        }
    }

    /// <summary>
    /// Reverse order of creation: the Lua state holds the host's log, so it goes before the engine
    /// that owns the host.
    /// </summary>
    public void Dispose()
    {
        _lua.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// Each row is a Lua chunk and the text of its first result. Chunks join several values into
    /// one string so that a single comparison covers them: LIVE, FACEBOOK and APP_STORE give 4, 1
    /// and 2, then a space and the version, hence "412 1.6.0". Where calling a function would need
    /// more of the client, the row only joins type(...) results, so four present constructors read
    /// "functionfunctionfunctionfunction". When a binding is renamed or a constant changes, its row
    /// has to change with it.
    /// </summary>
    public static TheoryData<string, string> Visible => new()
    {
        // logic and module bases, with the sub-logic fan-out the scripts alone reach
        { "return Vorn.Game.AFClass.New().ID", "0" },
        { "local b = Vorn.Game.AFBaseClass.New() b:Init() b:OnChangeAccountInfo() b:Tick(1) b:PreRenderTick(1) b:PostPhysSyncTick(1) b:Release() b:SetNet(nil) return tostring(b:HandleMessage(Vorn.Net.CNetMessage.New())) .. ' ' .. tostring(b.Net) .. ' ' .. type(b.SendMessage)", "false nil function" },
        { "local l = Vorn.Game.LogicBase.New() l.EnumType = 2 l:Init() l:Tick(1) l:PreRenderTick(1) l:PostPhysSyncTick(1) l:OnApplicationPause() l:StopAllSpriteEvent(true) l:ChangeCameraActive(false) l:OnLevelLoaded(1) l:Release() return l.EnumType .. ' ' .. tostring(l:HandleMessage(Vorn.Net.CNetMessage.New()))", "2 false" },
        { "local p, c = Vorn.Game.LogicBase.New(), Vorn.Game.LogicBase.New() p:InitSubLogic(c) return tostring(p:HandleMessage(Vorn.Net.CNetMessage.New()))", "false" },
        // the game thread finds its bases' members and the two delegate types
        { "local t = Vorn.Game.GameThread.New(nil, nil, nil) return t:GetSceneType() .. ' ' .. t.EnumType .. ' ' .. t.ID .. ' ' .. tostring(t.IsDisconnect) .. ' ' .. type(t.StopAllSpriteEvent)", "4 0 0 false function" },
        { "local n = 0 local f = Vorn.Game.GameThread.PublicServerCheckFail.New(function() n = n + 1 end) local t = Vorn.Game.GameThread.New(f, Vorn.Game.GameThread.ChangToInitalization.New(function() end), nil) f() return n .. ' ' .. type(f)", "1 function" },
        { "return type(Vorn.Game.CityLogic.New) .. type(Vorn.Game.WorldMapLogic.New) .. type(Vorn.Game.BattleLogic.New) .. type(JunkLogic.New)", "functionfunctionfunctionfunction" },
        // build settings and identity, every field
        { "return VersionInfo.BUILD_TYPE.LIVE .. VersionInfo.ACCOUNT_SDK_CHANNEL_TYPE.FACEBOOK .. VersionInfo.PAY_SDK_CHANNEL_TYPE.APP_STORE .. ' ' .. VersionInfo.Version", "412 1.6.0" },
        { "return Stavix.AppConst.AppName .. ' ' .. Stavix.AppConst.TimerInterval .. ' ' .. Stavix.AppConst.LOGIN_ERROR_GETVORNID .. ' ' .. type(Stavix.AppConst.UpdateMode)", "Stavix 1 [V9] boolean" },
        { "return AppSeting.New().serverName", "Dustreach" },
        { "return tostring(VGLog.EnableLog) .. type(VGLog.Error)", "truefunction" },
        // the script framework
        { "return Stavix.ManagerName.Timer .. ' ' .. Stavix.NotiConst.DISPATCH_MESSAGE .. ' ' .. Stavix.Protocal.Disconnect", "TimeManager DispatchMessage 103" },
        { "local n = Stavix.NotiData.New('e', 3) local j = Stavix.ThreadEvent.New() return n.evName .. n.evParam .. j.evParams.Count", "e30" },
        { "return type(Stavix.AppFacade.Instance.StartUp) .. type(Stavix.LuaHelper.GetTimerManager) .. type(Stavix.Util.CallMethod)", "functionfunctionfunction" },
        { "return type(Stavix.TimerManager.New) .. type(Stavix.TimerInfo.New) .. type(Stavix.PanelManager.New) .. type(Stavix.LuaBehaviour.New) .. type(Stavix.ThreadManager.New) .. type(Stavix.NetworkManager.New) .. type(Stavix.LuaManager.New) .. type(Stavix.GameManager.New) .. type(CoroutineManager.New)", "functionfunctionfunctionfunctionfunctionfunctionfunctionfunctionfunction" },
        { "local b = Stavix.ByteBuffer.New() b:WriteShort(-2) return Stavix.ByteBuffer.New(b:ToBytes()):ReadShort() .. ' ' .. type(Stavix.Converter.GetBigEndian)", "-2 function" },
        // messages, the modal-wait set, the records
        { "local m = Vorn.Net.CNetMessage.New() m.MessageID = 7 return m.MessageID", "7" },
        { "GlobalModalWaiting.AddModalWaiting(9) return tostring(GlobalModalWaiting.ModalWaiting(9)) .. GlobalModalWaiting.modalWaitingMsgList.Count", "true1" },
        { "return Vorn.Game.Data.ArmyPrototypeKey.New(5, 2).Level .. Vorn.Game.Data.ArmyPrototypeInfo.UseResources.New().Num", "20" },
        { "return type(Vorn.Game.Data.PlayerInfo.Instance) .. type(Vorn.Game.Data.CityInfo.Instance) .. Vorn.Game.Data.OfficerInfo.New().SkillList.Count", "userdatauserdata0" },
        { "return Vorn.Game.Data.TroopArmyInfo.New().Num .. Vorn.Game.Data.ArmySpecialProto.New().SpecialID .. Vorn.Game.Data.ArmyPrototypeBase.New().ArmyID", "000" },
        // windows, message box, notice, analytics, language
        { "return type(Vorn.Game.UI.UIBase.New) .. type(LuaWindow.New) .. type(Vorn.Game.UI.UIMessageBox.ShowError) .. type(Vorn.Game.UI.UIMessageBox.Instance) .. type(Vorn.Game.UI.UIPopupMsg.New)", "functionfunctionfunctionuserdatafunction" },
        { "return type(Vorn.Game.UI.OnOk.New) .. type(VornKochava.SendEvent) .. type(Language.Get)", "functionfunctionfunction" },
        // the UI tools, the sound-effect player and the music
        { "return UITools.LongToDayTIme(5000) .. ' ' .. UITools.GetArmyHeadUrl('ArtResources/Models/tank_a/prefab/x') .. ' ' .. UITools.ITEM_HEAD_PATH", "5s tank_a Component_head" },
        { "return SoundUtil.WORLD_OBJECT_CITY .. ' ' .. type(SoundUtil.PlaySoundAsync) .. type(SoundUtil.Release) .. ' ' .. tostring(SoundUtil.Instance)", "SoundEffect/sounds_effect_selectcity functionfunction nil" },
        { "return MusicManager.CITY_TYPE .. MusicManager.WORLD_TYPE .. MusicManager.BATTLE_TYPE .. ' ' .. type(MusicManager.New().PlayScene) .. ' ' .. tostring(MusicManager.Inst)", "123 function nil" },
        // the chat history file
        { "local g = CGroupData.Create() g:InitPlayerData(1) g:AddPlayerData(CPlayerData.Create(), 0) return type(ChatJson.ToJson) .. type(ChatJson.ParseJson) .. type(ChatRecord.Read) .. g.newNum .. type(ChatData.New().AddData) .. type(CMessageData.Create().InitData)", "functionfunctionfunction0functionfunction" },
    };

    /// <summary>
    /// Runs one row of Visible. A missing parent table or a call on a missing member raises a Lua
    /// error and ends in the null check, while a member that exists with another value or type ends
    /// in the comparison, so the two kinds of failure read differently in the test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(Visible))]
    public void Scripts_reach_the_names_and_members_they_are_given(string code, string expected)
    {
        // The leading "=" is Lua's convention for a chunk name that is shown as it stands, so
        // errors read "surface:1:" and do not quote the whole script.
        var results = _lua.DoString(code, "=surface");
        // DoString reports a failing script by returning null and leaving the error in LastError;
        // without this check the failure would surface as a null reference on the next line.
        Assert.True(results != null, "script failed: " + _lua.LastError?.Message);
        // Some rows return a number, such as a bare ID, and others a joined string. Converting to
        // text with the invariant culture lets both share one expected column whatever the
        // machine's locale.
        Assert.Equal(expected, Convert.ToString(results[0], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Each name is pasted into type(...), which answers "nil" for an absent last part. The tables
    /// before the last dot must exist: indexing a nil parent raises an error, so a misspelt
    /// namespace fails the test and does not pass by accident. Giving one of these types a binding
    /// means moving its name out of this list.
    /// </summary>
    [Theory]
    [InlineData("Vorn.Game.UI.UILoadingPage")]
    [InlineData("Vorn.Net.E_MESSAGE")]
    [InlineData("Vorn.Net.SocketClient")]
    [InlineData("Vorn.Game.GameThread.SCENE_LOGIN_TYPE")]
    [InlineData("Vorn.Game.Data.OfficerInfo.SkillInof")]
    [InlineData("Vorn.Game.Data.ArmyClassProtoTypeInfo")]
    [InlineData("Vorn.Game.Data.ArmyRestrainProto")]
    [InlineData("ChatAttribute")]
    [InlineData("PingManager")]
    [InlineData("Vorn.Game.Data.BrrackArmyInfo")]
    [InlineData("Vorn.Game.Data.UnitsListInfo")]
    [InlineData("Stavix.ObjectPoolManager")]
    public void Types_without_a_binding_are_not_there(string name)
    {
        var results = _lua.DoString("return type(" + name + ")", "=surface");
        Assert.True(results != null, "script failed: " + _lua.LastError?.Message);
        // The answer is the four-letter string that Lua's type function returns, not a null
        // result.
        Assert.Equal("nil", results[0]);
    }

    /// <summary>
    /// SkillInof has no binding of its own, yet a script can still get hold of one through the
    /// bound SkillList. The rule kept here is that such an object can be held but its members
    /// cannot be read.
    /// </summary>
    [Fact]
    public void A_skill_in_an_officers_list_is_opaque_to_the_scripts()
    {
        var officer = new Vorn.Game.Data.OfficerInfo();
        officer.SkillList.Add(new Vorn.Game.Data.OfficerInfo.SkillInof { ID = 4 });
        // The officer is made in C# and set as a global, so the list already holds a skill when
        // the script indexes it.
        _lua.SetGlobal("officer", officer);
        // pcall turns the expected error into an ordinary return value, so DoString itself
        // succeeds and the message arrives as the first result. Were the member readable, e would
        // be the ID 4 and the check for the message below would fail.
        var results = _lua.DoString("local ok, e = pcall(function() return officer.SkillList[0].ID end) return e", "=surface");
        Assert.Contains("'ID' is not a member", Convert.ToString(results![0], CultureInfo.InvariantCulture));
    }
}
