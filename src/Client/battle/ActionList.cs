/// <summary>One main step of a round: a move (at "0") along board cells or an attack (at "1").</summary>
public class ActionList
{
    public string? at;

    public string? uId;

    /// <summary>Order of the step within the unit's list.</summary>
    public string? urs;

    public string? tuId;

    public string? dt;

    public string? rt;

    /// <summary>Units the target loses.</summary>
    public string? ucd;

    public List<TargetPointList?>? tpList;

    public List<AdditionalAttackList?>? aaList;
}
