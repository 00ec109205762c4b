/// <summary>A status snapshot of one unit.</summary>
public class StatusList
{
    public string? uId;

    public string? ut;

    public string? us;

    public string? uelist;

    /// <summary>Unit count; none means 0.</summary>
    public string? uc;

    /// <summary>Current HP.</summary>
    public string? uth;

    /// <summary>Rage; none means 0.</summary>
    public string? ur;

    /// <summary>Flags: 1 cannot move, 2 cannot attack; none means 0.</summary>
    public string? uf;

    public List<effectImageResource?>? efList;
}
