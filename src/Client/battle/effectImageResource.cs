/// <summary>A buff icon on a unit.</summary>
public class effectImageResource
{
    public string? eir;
}
