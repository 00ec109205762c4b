namespace Vorn.Engine.UI;

/// <summary>
/// The files of a UI package read from its asset package (entries named as in the package's folder, below the
/// entry folder <paramref name="entryFolder"/> when the asset package holds more than the UI package).
/// </summary>
public sealed class UIBundleSource(AssetBundle bundle, string entryFolder = "") : IUIPackageSource
{
    public string Description => "asset package " + bundle.name;

    public byte[]? Read(string name) => bundle.GetEntry(entryFolder + name)?.Bytes;
}
