using Vorn.Engine;
using Vorn.Game;

/// <summary>The formation ground of a scene. Until it comes it never shows; the scene logics already make and ask it.</summary>
public class GFormationManage
{
    public LogicBase? m_logic;

    /// <summary>Whether the formation ground shows.</summary>
    public bool isShow;

    public static GFormationManage Create(LogicBase logic) => new() { m_logic = logic };

    public void ShowFormationGround(bool edit, Action? initFinished)
    {
    }

    public void HideFormationGround()
    {
    }

    public void CheckFuctionPanelVisible()
    {
    }

    public void OnClickLand(RaycastHit hit)
    {
    }
}
