/// <summary>One side of a battle record.</summary>
public class BattleSiadeList
{
    /// <summary>The side's display name.</summary>
    public string? spn;

    /// <summary>"1" the attacker; any other value the defender.</summary>
    public string? st;

    public string? spi;

    /// <summary>The avatar key that the script Tools.LoadHead turns into a picture address.</summary>
    public string? spa;
}
