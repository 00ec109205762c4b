namespace Vorn.Engine;

/// <summary>The opening of a package file; done on a later frame, with the bundle or the reason it failed.</summary>
public sealed class AssetBundleCreateRequest : YieldInstruction
{
    internal AssetBundleCreateRequest(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public bool isDone { get; private set; }

    public float progress => isDone ? 1f : 0f;

    /// <summary>The opened bundle; null while loading and when it failed.</summary>
    public AssetBundle? assetBundle { get; private set; }

    /// <summary>Why no bundle came: the file could not be read or is not a package.</summary>
    public string? error { get; private set; }

    public event Action<AssetBundleCreateRequest>? completed;

    public override bool KeepWaiting(EngineHost host) => !isDone;

    internal void Succeed(AssetBundle bundle)
    {
        assetBundle = bundle;
        Finish();
    }

    internal void Fail(string reason)
    {
        error = reason;
        Finish();
    }

    private void Finish()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}
