/// <summary>One event of a round; et "0" to "8" names its kind.</summary>
public class EventList
{
    public string? et;

    public string? uId;

    public string? urs;

    public string? eir;

    public string? ri;

    public string? rd;

    public string? uci;

    public string? ucd;

    public string? ear;

    public string? skn;

    public string? ski;
}
