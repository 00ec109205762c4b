namespace Vorn.Engine.UI;

public enum UIPackageItemType
{
    Image,
    Component,
    Sound,
    Font,
    /// <summary>Any other file (text, bytes) the package carries.</summary>
    Data,
}
