/// <summary>One waypoint of a move, as a board row and column.</summary>
public class TargetPointList
{
    public string? tpr;

    public string? tpc;
}
