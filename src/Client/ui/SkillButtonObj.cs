using Vorn.Engine.UI;

/// <summary>The data a skill button carries: its entry in the skill lists and the panel that holds the detail pop-up.</summary>
public class SkillButtonObj
{
    public int Index;

    public UIComponent? ContPanel;
}
