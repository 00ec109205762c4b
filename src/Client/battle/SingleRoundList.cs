/// <summary>One round of a battle record: the main steps, the events before, during and after them and the status snapshots before and after.</summary>
public class SingleRoundList
{
    public List<ActionList?>? aList;

    public List<EventList?>? ebaList;

    public List<EventList?>? eiaList;

    public List<EventList?>? eaaList;

    public List<StatusList?>? sbaList;

    public List<StatusList?>? saaList;

    /// <summary>The round number.</summary>
    public string? rNO;
}
