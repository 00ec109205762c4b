/*
 * Carries one yield as three independent integers, all 0 until set; JunkProtoInfo keeps these in
 * its list of yields.
 */
namespace Vorn.Game.Data;

/// <summary>One yield of a junk kind.</summary>
public class JunkResourcesInfo
{
    private int id;
    private int type;
    private int num;

    public int ID
    {
        get => id;
        set => id = value;
    }

    public int Type
    {
        get => type;
        set => type = value;
    }

    public int Num
    {
        get => num;
        set => num = value;
    }
}
