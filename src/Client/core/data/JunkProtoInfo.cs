/*
 * Holds one junk kind as plain mutable values; the properties pass straight to their fields, with
 * no check or conversion. The yields sit in a list of JunkResourcesInfo that exists from
 * construction, so a new record can be filled by adding to it.
 */
namespace Vorn.Game.Data;

/// <summary>A kind of junk: its description, weight, cost and the resources it yields.</summary>
public class JunkProtoInfo
{
    private int junkID;
    private string? name;
    private string? desc;
    private string? artRes;
    private int order;
    private int type;
    private int diffculty;
    private int weight;
    private byte isDissolve;
    private int resNum;
    private double diamondCost;
    private List<JunkResourcesInfo> resourcesInfo = new();

    public int JunkID
    {
        get => junkID;
        set => junkID = value;
    }

    public string? JunkName
    {
        get => name;
        set => name = value;
    }

    public string? Describe
    {
        get => desc;
        set => desc = value;
    }

    public string? ArtRes
    {
        get => artRes;
        set => artRes = value;
    }

    public int Order
    {
        get => order;
        set => order = value;
    }

    public int Type
    {
        get => type;
        set => type = value;
    }

    public int Difficulty
    {
        get => diffculty;
        set => diffculty = value;
    }

    public int Weight
    {
        get => weight;
        set => weight = value;
    }

    public byte IsDissolve
    {
        get => isDissolve;
        set => isDissolve = value;
    }

    /// <summary>
    /// Kept apart from the yield list: adding a yield leaves this number as it was, so code that
    /// relies on both has to set both.
    /// </summary>
    public int ResNum
    {
        get => resNum;
        set => resNum = value;
    }

    public double DiamondCost
    {
        get => diamondCost;
        set => diamondCost = value;
    }

    /// <summary>
    /// Returns the list itself, so adding through the getter changes this record.
    /// </summary>
    public List<JunkResourcesInfo> JunkReourcesInfo
    {
        get => resourcesInfo;
        set => resourcesInfo = value;
    }
}
