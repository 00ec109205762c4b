namespace Vorn.Game.Data;

/// <summary>
/// Key of the army prototype table: an army id and a level. A value type, so a key handed out is a copy
/// and changing it never moves an entry of a table.
/// </summary>
public struct ArmyPrototypeKey : IEquatable<ArmyPrototypeKey>
{
    private int m_nID;
    private int m_nLevel;

    public ArmyPrototypeKey(int _ID, int _Level)
    {
        m_nID = _ID;
        m_nLevel = _Level;
    }

    public int ID
    {
        readonly get => m_nID;
        set => m_nID = value;
    }

    public int Level
    {
        readonly get => m_nLevel;
        set => m_nLevel = value;
    }

    public readonly bool Equals(ArmyPrototypeKey other) => m_nID == other.m_nID && m_nLevel == other.m_nLevel;

    public override readonly bool Equals(object? obj) => obj is ArmyPrototypeKey other && Equals(other);

    // Keys such as (3, 1) and (2, 0) share a hash; equality tells them apart.
    public override readonly int GetHashCode() => m_nID ^ m_nLevel;

    public static bool operator ==(ArmyPrototypeKey left, ArmyPrototypeKey right) => left.Equals(right);

    public static bool operator !=(ArmyPrototypeKey left, ArmyPrototypeKey right) => !left.Equals(right);

    public override readonly string ToString() => $"({m_nID}, {m_nLevel})";
}
