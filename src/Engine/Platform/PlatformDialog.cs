using Vorn.Engine.UI;

namespace Vorn.Engine.Platform;

/// <summary>The look of the desktop stand-ins' own dialogs (sign-in, store, picture path): a framed panel centred on the screen (over a shade for the sign-in), labels and buttons.</summary>
public static class PlatformDialog
{
    public const int SortingOrder = 20000000;

    /// <summary>A framed dark panel of that size, above every window.</summary>
    public static UIComponent Panel(string name, float width, float height)
    {
        var dialog = new UIComponent { Name = name, SortingOrder = SortingOrder };
        dialog.SetSize(width, height);
        var bg = new UIGraph { Name = "bg", Touchable = false };
        bg.SetSize(width, height);
        bg.DrawRect(3, new UIColor(217, 164, 65), new UIColor(24, 30, 44, 250));
        dialog.AddChild(bg);
        return dialog;
    }

    public static UITextField Label(string name, string text, float size, float x, float y, float width)
    {
        var label = new UITextField { Name = name, Text = text, FontSize = size, Color = UIColor.White, Touchable = false };
        label.SetXY(x, y);
        label.SetSize(width, size + 24);
        return label;
    }

    public static UIComponent Button(string name, string text, float x, float y, Action click)
    {
        var button = new UIComponent { Name = name };
        button.SetXY(x, y);
        button.SetSize(340, 90);
        var face = new UIGraph { Name = "face", Touchable = false };
        face.SetSize(340, 90);
        face.DrawRect(2, new UIColor(236, 224, 190), new UIColor(64, 84, 120));
        button.AddChild(face);
        var label = new UITextField
        {
            Name = "title", Text = text, FontSize = 40, Color = UIColor.White, Touchable = false, AutoSize = UIAutoSize.None,
            Align = UITextAlign.Center, VerticalAlign = UIVerticalAlign.Middle,
        };
        label.SetSize(340, 90);
        button.AddChild(label);
        button.OnClick.Add(click);
        return button;
    }

    /// <summary>Puts the dialog in the middle of the screen.</summary>
    public static void Show(EngineHost host, UIComponent dialog)
    {
        var root = host.UIRoot;
        dialog.SetXY((root.Width - dialog.Width) / 2, (root.Height - dialog.Height) / 2);
        root.AddChild(dialog);
    }

    /// <summary>
    /// Puts the dialog in the middle of the screen over a shade of the rest, which takes the clicks meant for what
    /// is below. The shade is the dialog's first child, reaching out to the screen's edges, so it leaves with it.
    /// </summary>
    public static void ShowShaded(EngineHost host, UIComponent dialog)
    {
        var root = host.UIRoot;
        Show(host, dialog);
        var shade = new UIGraph { Name = "shade" };
        shade.SetXY(-dialog.X, -dialog.Y);
        shade.SetSize(root.Width, root.Height);
        shade.DrawRect(0, UIColor.Clear, new UIColor(0, 0, 0, 110));
        dialog.AddChildAt(shade, 0);
    }

    /// <summary>Takes a dialog off the screen; null when there was none, for the caller's field.</summary>
    public static UIComponent? Close(UIComponent? dialog)
    {
        if (dialog != null)
        {
            dialog.RemoveFromParent();
            dialog.Dispose();
        }
        return null;
    }
}
