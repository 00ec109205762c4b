namespace Vorn.Game.Data;

/// <summary>One army class: its type, the name the strong-and-weak texts show, and its model path.</summary>
public class ArmyClassProtoTypeInfo
{
    private byte m_btClassType;
    private string? strClassName;
    private string? strModlePath;

    public byte ClassType
    {
        get => m_btClassType;
        set => m_btClassType = value;
    }

    public string? ClassName
    {
        get => strClassName;
        set => strClassName = value;
    }

    public string? ModlePath
    {
        get => strModlePath;
        set => strModlePath = value;
    }
}
