/// <summary>One unit of a battle record; numbers are decimal text.</summary>
public class BattleUnit
{
    /// <summary>"1" a troop led by an officer; any other value a core unit.</summary>
    public string? ut;

    /// <summary>The id every step names, compared exactly.</summary>
    public string? uId;

    /// <summary>The side: "1" attacker, "-1" defender.</summary>
    public string? st;

    /// <summary>Asset path of the unit's model.</summary>
    public string? uar;

    /// <summary>Board row.</summary>
    public string? upr;

    /// <summary>Board column.</summary>
    public string? upc;

    /// <summary>Officer quality.</summary>
    public string? oq;

    /// <summary>Officer avatar picture name.</summary>
    public string? oar;

    /// <summary>Officer level, shown as text.</summary>
    public string? ol;

    /// <summary>Officer stars.</summary>
    public string? os;

    public string? ul;

    /// <summary>Unit count at the start.</summary>
    public string? uc;

    /// <summary>Maximum HP.</summary>
    public string? uhm;

    public string? uelist;

    /// <summary>Army base prototype id.</summary>
    public string? uai;

    /// <summary>Icon item of a core unit in the UI package "common".</summary>
    public string? uir;

    /// <summary>Maximum rage.</summary>
    public string? urm;
}
