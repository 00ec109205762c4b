using Vorn.Engine;
using Vorn.Game;

/// <summary>
/// The formation ground of a scene. Until it comes it never shows by itself; the scene logics already make
/// it, show and hide it, and hand it their taps, which it records.
/// </summary>
public class GFormationManage
{
    public LogicBase? m_logic;

    /// <summary>Whether the formation ground shows.</summary>
    public bool isShow;

    /// <summary>The taps handed to it, in order: the hit of each, or none for a tap on nothing.</summary>
    public List<RaycastHit?> Taps { get; } = new();

    public static GFormationManage Create(LogicBase logic) => new() { m_logic = logic };

    public void ShowFormationGround(bool edit, Action? initFinished)
    {
    }

    public void HideFormationGround()
    {
    }

    public void CheckFuctionPanelVisible() => Taps.Add(null);

    public void OnClickLand(RaycastHit hit) => Taps.Add(hit);
}
