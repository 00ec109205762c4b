namespace Vorn.Engine;

/// <summary>An asset taken from an open package on a later frame.</summary>
public sealed class AssetBundleRequest : YieldInstruction
{
    internal AssetBundleRequest(string assetName)
    {
        AssetName = assetName;
    }

    public string AssetName { get; }

    public bool isDone { get; private set; }

    /// <summary>The asset, or null when the package has none of that name.</summary>
    public object? asset { get; private set; }

    public event Action<AssetBundleRequest>? completed;

    public override bool KeepWaiting(EngineHost host) => !isDone;

    internal void Complete(object? value)
    {
        asset = value;
        isDone = true;
        completed?.Invoke(this);
    }
}
