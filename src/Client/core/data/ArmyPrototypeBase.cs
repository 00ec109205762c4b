/*
 * Holds the part of an army that does not depend on its level. CityInfo.ReadArmyProtoBases fills
 * one object per entry of reply 9033; ReadArmyProtos later finds it by army id and passes it to
 * ArmyPrototypeInfo.CopyFromBase, so the bases have to be stored before reply 9034 is read.
 */
namespace Vorn.Game.Data;

/// <summary>The level-independent description of one army, kept per army id in the city record.</summary>
public class ArmyPrototypeBase
{
    /// <summary>
    /// Supplies the key in CityInfo.DirArmyProtoBase at the moment of storing; setting it
    /// afterwards does not move the entry.
    /// </summary>
    private int m_nArmyID;
    private string? m_strArmyName;
    private string? m_strArmyDes;
    private string? m_strIcon2D;
    private string? m_strModleName;
    private byte m_btArmyClass;
    private byte m_btFaction;
    private byte m_btEmploy;
    private byte m_btTrain;

    public int ArmyID
    {
        get => m_nArmyID;
        set => m_nArmyID = value;
    }

    public string? ArmyName
    {
        get => m_strArmyName;
        set => m_strArmyName = value;
    }

    public string? ArmyDes
    {
        get => m_strArmyDes;
        set => m_strArmyDes = value;
    }

    public string? Icon2D
    {
        get => m_strIcon2D;
        set => m_strIcon2D = value;
    }

    public string? ModleName
    {
        get => m_strModleName;
        set => m_strModleName = value;
    }

    public byte ArmyClass
    {
        get => m_btArmyClass;
        set => m_btArmyClass = value;
    }

    public byte Faction
    {
        get => m_btFaction;
        set => m_btFaction = value;
    }

    public byte Employ
    {
        get => m_btEmploy;
        set => m_btEmploy = value;
    }

    public byte Train
    {
        get => m_btTrain;
        set => m_btTrain = value;
    }
}
