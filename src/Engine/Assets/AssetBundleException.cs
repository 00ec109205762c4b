namespace Vorn.Engine;

/// <summary>A package that does not open; the message is the reason.</summary>
public sealed class AssetBundleException(string reason) : Exception(reason)
{
}
