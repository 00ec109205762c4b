namespace Vorn.Game.Data;

/// <summary>Which army classes one army is strong and weak against.</summary>
public class ArmyRestrainProto
{
    private int m_nID;
    private List<Proto> m_listProto = new();

    public int ID
    {
        get => m_nID;
        set => m_nID = value;
    }

    public List<Proto> ListProto
    {
        get => m_listProto;
        set => m_listProto = value;
    }

    /// <summary>One army class and whether the army is strong (restrains) or weak (is restrained) against it.</summary>
    public class Proto
    {
        private byte m_btClassType;
        private byte m_btIsRestrain;
        private byte m_btIsRestrained;

        public byte ClassType
        {
            get => m_btClassType;
            set => m_btClassType = value;
        }

        public byte IsRestrain
        {
            get => m_btIsRestrain;
            set => m_btIsRestrain = value;
        }

        public byte IsRestrained
        {
            get => m_btIsRestrained;
            set => m_btIsRestrained = value;
        }
    }
}
