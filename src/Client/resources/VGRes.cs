/// <summary>One cached asset of a package with its reference count.</summary>
public class VGRes
{
    private object? _resObj;

    public VGRes(string resName, object? resObj)
    {
        ResName = resName;
        _resObj = resObj;
    }

    public string ResName { get; }

    public int RefCount { get; private set; }

    public int IncRef() => ++RefCount;

    /// <summary>
    /// Not clamped: an entry fresh from AddRes holds 0, so one release gives -1, and
    /// VGPackage.UnloadRes keeps an entry only while the result stays above 0.
    /// </summary>
    public int DecRef() => --RefCount;

    public object? GetRes() => _resObj;

    public void Unload()
    {
        RefCount = 0;
        _resObj = null;
    }

    public override string ToString() => $"{ResName} ({RefCount})";
}
