namespace Vorn.Game.Data;

/// <summary>A technology: its type, age, cost, place in the tree and the technologies before and after it.</summary>
public class TechProto
{
    private int nTechID;
    private int nTypeID;
    private int nAge;
    private string? strTechName;
    private string? strTechDesc;
    private string? strArtRes;
    private int nCost;
    private int nTechCenterLv;
    private int nRow;
    private int nCol;
    private List<int> listPrevTech = new();
    private List<int> listNextTech = new();

    public int TachID
    {
        get => nTechID;
        set => nTechID = value;
    }

    public int TypeID
    {
        get => nTypeID;
        set => nTypeID = value;
    }

    public int Age
    {
        get => nAge;
        set => nAge = value;
    }

    public string? TechName
    {
        get => strTechName;
        set => strTechName = value;
    }

    public string? TechDesc
    {
        get => strTechDesc;
        set => strTechDesc = value;
    }

    public string? ArtRes
    {
        get => strArtRes;
        set => strArtRes = value;
    }

    public int Cost
    {
        get => nCost;
        set => nCost = value;
    }

    public int TechCenterLv
    {
        get => nTechCenterLv;
        set => nTechCenterLv = value;
    }

    public int Row
    {
        get => nRow;
        set => nRow = value;
    }

    public int Col
    {
        get => nCol;
        set => nCol = value;
    }

    public List<int> PrevTechList
    {
        get => listPrevTech;
        set => listPrevTech = value;
    }

    // Stores the given list like its twin above; a setter that kept the old list would drop a script's assignment silently.
    public List<int> NextTechList
    {
        get => listNextTech;
        set => listNextTech = value;
    }
}
