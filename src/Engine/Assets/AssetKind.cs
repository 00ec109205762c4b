namespace Vorn.Engine;

/// <summary>What an asset of a package is; the manifest names it in lower case ("template", "scene", ...).</summary>
public enum AssetKind
{
    Template,
    Scene,
    Texture,
    Model,
    Audio,
    Text,
    Script,
    UI,
}
