/// <summary>The battlefield description of a record; carried, never read.</summary>
public class BattleFieldMap
{
    public string? bfn;

    public string? bfr;
}
