/// <summary>The caller's payload of an asynchronous load, handed back to its callback.</summary>
public class LoadEventData
{
    public object?[] data;

    public LoadEventData()
        : this([])
    {
    }

    public LoadEventData(object?[]? data)
    {
        this.data = data ?? [];
    }

    /// <summary>Element i of the payload; none past its end.</summary>
    public object? Get(int i) => i >= 0 && i < data.Length ? data[i] : null;

    /// <summary>Element i as the kind it was stored as; asking for another kind throws.</summary>
    public T Get<T>(int i) => (T)Get(i)!;

    public override string ToString() => "LoadEventData[" + string.Join(", ", data.Select(d => d?.ToString() ?? "null")) + "]";
}
