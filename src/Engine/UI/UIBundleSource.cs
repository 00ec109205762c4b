namespace Vorn.Engine.UI;

/// <summary>The files of a UI package read from its asset package (entries named as in the package's folder).</summary>
public sealed class UIBundleSource(AssetBundle bundle) : IUIPackageSource
{
    public string Description => "asset package " + bundle.name;

    public byte[]? Read(string name) => bundle.GetEntry(name)?.Bytes;
}
