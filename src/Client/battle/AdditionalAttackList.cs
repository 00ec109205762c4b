/// <summary>A further target of the same blow.</summary>
public class AdditionalAttackList
{
    public string? tuId;

    public string? dt;

    public string? ucd;

    public string? rt;
}
