namespace Vorn.Engine.UI;

/// <summary>An image item of a package, stretched to the object's size (nine-sliced when the item has a grid), tinted.</summary>
public class UIImage : UIObject
{
    private UIPackageItem? _item;

    public UIImage()
    {
        Touchable = false;
    }

    public UIPackageItem? Item
    {
        get => _item;
        set
        {
            _item = value;
            if (value != null && Width == 0 && Height == 0)
            {
                SetSize(value.Width, value.Height);
            }
        }
    }

    public UIColor Color { get; set; } = UIColor.White;

    /// <summary>A picture shown in place of the package item's, such as a render texture's.</summary>
    public UITexture? NativeTexture { get; set; }

    public UITexture? Texture => NativeTexture ?? _item?.Texture;

    /// <summary>Whether the picture blends over what is under it; off, it replaces it, alpha included.</summary>
    public bool Blend { get; set; } = true;
}
