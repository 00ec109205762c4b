namespace Vorn.Game.Data;

/// <summary>A building with the length of its animation in seconds.</summary>
public class BuildingAniData
{
    private int m_nID;
    private float m_nAnitime;

    public BuildingAniData(int id, float time)
    {
        m_nID = id;
        m_nAnitime = time;
    }

    public int ID
    {
        get => m_nID;
        set => m_nID = value;
    }

    public float AniTime
    {
        get => m_nAnitime;
        set => m_nAnitime = value;
    }
}
