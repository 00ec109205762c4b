using System.Globalization;
using Stavix;

namespace Vorn.Game.UI;

/// <summary>
/// The native handle of the main HUD page "UIMain": each operation calls one function of the script module
/// "UIMainFun" (the HUD's own code). Main thread only.
/// </summary>
public class MainUI
{
    private const string Module = "UIMainFun";

    /// <summary>The scene logic that was current when the HUD was last told; nothing here reads it.</summary>
    public LogicBase? m_iLogicBase;

    public MainUI(LogicBase? curLogic)
    {
        m_iLogicBase = curLogic;
    }

    public void SetLogic(LogicBase? curLogic) => m_iLogicBase = curLogic;

    /// <summary>Whether the page "UIMain" is showing; false when the scripts give no answer.</summary>
    public bool isShowing => ScriptResults.Bool(Util.CallMethod("UIManager", "IsShowUI", "UIMain"));

    public void VisibleUI(bool flag) => Util.CallMethod(Module, "VisibleUI", flag);

    /// <summary>The HUD's view selector: "0" for the city, "1" for the world map, passed as text.</summary>
    public void ChangeController(int count) => Util.CallMethod(Module, "ChangeController", count.ToString(CultureInfo.InvariantCulture));

    public void SetCutUICon(POPUP_UI_TYPE currentType, string msg) => Util.CallMethod(Module, "SetCutUICon", (int)currentType, msg);

    public void SetFindComXY(int mapID) => Util.CallMethod(Module, "SetFindComXY", mapID.ToString(CultureInfo.InvariantCulture));

    public void SetCompassRotation(float ang, int mapID, float dis) => Util.CallMethod(Module, "SetCompassRotation", ang, mapID, dis);

    public void SetNoiseState(float dis) => Util.CallMethod("NpcTalkMgr", "SetNoiseStateBySize", dis);

    public void HideFindeCom() => Util.CallMethod(Module, "HideFindeCom");

    public void Hide() => Util.CallMethod(Module, "Hide");

    public void ShowPointsBar(bool bShow) => Util.CallMethod(Module, "ShowPointsBar", bShow);

    public void SetPointsBarInfo(int nLevel, int nCurrent, int nMax) => Util.CallMethod(Module, "SetPointsBarInfo", nLevel, nCurrent, nMax);

    public void SetPointsBarAdd(int nAdd, int standardScore, float numDistance, int bsId) =>
        Util.CallMethod(Module, "SetPointsBarAdd", nAdd, standardScore, numDistance, bsId);

    public void VisibleLoadingCom(bool flag) => Util.CallMethod(Module, "VisibleLoadingCom", flag);

    public bool GetLoadingComVisible() => ScriptResults.Bool(Util.CallMethod(Module, "GetLoadingComVisible"));
}
