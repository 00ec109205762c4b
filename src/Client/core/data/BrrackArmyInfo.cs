namespace Vorn.Game.Data;

/// <summary>The count of one army in the barracks and whether it can be trained.</summary>
public class BrrackArmyInfo
{
    private int m_nID;
    private int m_nNumber;
    private byte m_btCanTrain;

    public int ID
    {
        get => m_nID;
        set => m_nID = value;
    }

    public int Number
    {
        get => m_nNumber;
        set => m_nNumber = value;
    }

    public byte CanTrain
    {
        get => m_btCanTrain;
        set => m_btCanTrain = value;
    }
}
