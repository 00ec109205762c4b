namespace Stavix;

/// <summary>One job for the framework's worker thread: its kind and its parameters.</summary>
public class ThreadEvent
{
    public string Key = "";
    public List<object> evParams = new();
}
