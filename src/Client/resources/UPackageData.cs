/// <summary>One registration of a UI package: its key and how many registrations are not yet removed.</summary>
public class UPackageData
{
    public string name = string.Empty;

    public int refCount;

    public override string ToString() => $"{name} ({refCount})";
}
