namespace Vorn.Game.Data;

/// <summary>An amount of one resource kind.</summary>
public class ResourcesInfo
{
    private int id;
    private int num;

    public int ID
    {
        get => id;
        set => id = value;
    }

    public int Num
    {
        get => num;
        set => num = value;
    }
}
