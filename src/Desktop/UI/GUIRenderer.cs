/*
 * Each frame takes two passes over the same command list: Prepare, then Draw. Prepare finds or
 * creates a field for each label and toolbar caption, has the text cache render the changed ones,
 * and disposes fields that have gone unused for a while. Draw paints panels, tabs and scroll bars
 * directly with raylib, but for text it only looks up what Prepare left in the shared field
 * dictionary. A text that was not prepared is therefore skipped, not rendered late.
 */
using System.Numerics;
using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Desktop.UI;

/// <summary>
/// Draws the immediate-mode GUI's commands over the UI in screen pixels: windows and tab bars as flat panels,
/// texts through the text cache (one field per distinct text, so a list that scrolls or grows re-draws only its
/// new lines), labels of a scroll view cut to it.
/// </summary>
internal sealed class GUIRenderer
{
    /// <summary>
    /// Counted in Prepare calls: a field last used at 10 survives call 100 (a gap of 90) and is
    /// removed at 101.
    /// </summary>
    private const int KeepFrames = 90;

    private readonly TextCache _text;
    private readonly Dictionary<(string Text, float Size, UIColor Color), Field> _fields = new();
    private int _frame;

    public GUIRenderer(TextCache text)
    {
        _text = text;
    }

    /// <summary>Before drawing, outside any render target: the texts of this frame's commands into their textures.</summary>
    public void Prepare(IReadOnlyList<GUIDrawCommand> commands)
    {
        _frame++;
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case GUIDrawKind.Label:
                    Use(c.Text, c.FontSize, c.Color);
                    break;
                case GUIDrawKind.Toolbar:
                    foreach (var caption in c.Texts)
                    {
                        // Trimmed exactly as in DrawToolbar, because the trimmed caption is part
                        // of the key looked up there.
                        Use(Caption(caption), c.FontSize, c.Color);
                    }
                    break;
            }
        }
        _text.RenderChanged();
        // Walks a copy, as entries are removed inside the loop. Fields used in this call have a
        // gap of 0 and stay.
        foreach (var (key, field) in _fields.ToArray())
        {
            if (_frame - field.LastFrame > KeepFrames)
            {
                field.Text.Dispose();
                _fields.Remove(key);
            }
        }
    }

    /// <summary>
    /// Paints in list order, so later commands cover earlier ones.
    /// </summary>
    public void Draw(IReadOnlyList<GUIDrawCommand> commands)
    {
        foreach (var c in commands)
        {
            var r = new Rectangle(c.Rect.x, c.Rect.y, c.Rect.width, c.Rect.height);
            switch (c.Kind)
            {
                case GUIDrawKind.Window:
                    Raylib.DrawRectangleRec(r, new Color(12, 14, 20, 200));
                    Raylib.DrawRectangleLinesEx(r, 1, new Color(150, 150, 160, 255));
                    break;
                case GUIDrawKind.Toolbar:
                    DrawToolbar(c, r);
                    break;
                case GUIDrawKind.ScrollView:
                    DrawScrollBar(c, r);
                    break;
                case GUIDrawKind.Label:
                    if (c.Clip is { } clip)
                    {
                        // raylib queues its drawing, and the scissor cuts whatever is sent while
                        // it is on. Earlier shapes must go out first, or they would be clipped
                        // too.
                        Rlgl.DrawRenderBatchActive();
                        Raylib.BeginScissorMode((int)clip.x, (int)clip.y, (int)clip.width, (int)clip.height);
                    }
                    DrawText(c.Text, c.FontSize, c.Color, new Vector2(c.Rect.x, c.Rect.y));
                    if (c.Clip != null)
                    {
                        // Sends the label while its scissor is still on; otherwise it could be
                        // drawn uncut.
                        Rlgl.DrawRenderBatchActive();
                        Raylib.EndScissorMode();
                    }
                    break;
            }
        }
    }

    private void DrawToolbar(GUIDrawCommand c, Rectangle r)
    {
        // At least 1, so an empty toolbar does not divide by zero.
        var count = Math.Max(1, c.Texts.Count);
        var w = r.Width / count;
        for (var i = 0; i < c.Texts.Count; i++)
        {
            // Equal slots with a 2-pixel gap: width 300 and three captions give tabs 98 wide,
            // starting at 0, 100 and 200.
            var button = new Rectangle(r.X + i * w, r.Y, w - 2, r.Height);
            Raylib.DrawRectangleRec(button, i == c.Selected ? new Color(96, 100, 116, 240) : new Color(46, 48, 58, 240));
            Raylib.DrawRectangleLinesEx(button, 1, new Color(120, 122, 134, 255));
            var caption = Caption(c.Texts[i]);
            if (_fields.TryGetValue((caption, c.FontSize, c.Color), out var field))
            {
                var at = new Vector2(button.X + (button.Width - field.Text.TextWidth) / 2, button.Y + (button.Height - field.Text.TextHeight) / 2);
                DrawText(caption, c.FontSize, c.Color, at);
            }
        }
    }

    private static void DrawScrollBar(GUIDrawCommand c, Rectangle r)
    {
        // Content that fits needs no bar, and past this check both divisors below are positive.
        if (c.ContentHeight <= r.Height || r.Height <= 0)
        {
            return;
        }
        // The thumb takes the visible share of the track, at least 12 pixels. Height 200 with
        // content 800 gives 50, and a scroll offset of 300 out of 600 puts it 75 down.
        var thumb = Math.Max(12, r.Height * r.Height / c.ContentHeight);
        var y = r.Y + (r.Height - thumb) * (c.ScrollOffset / (c.ContentHeight - r.Height));
        Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width - 6, y, 5, thumb), new Color(170, 170, 180, 200));
    }

    // A caption's blank lines only centre it in its tab.
    private static string Caption(string text) => text.Trim('\n');

    private void Use(string text, float size, UIColor color)
    {
        var key = (text, size, color);
        if (!_fields.TryGetValue(key, out var field))
        {
            // Everything that varies is in the key, so a changed text or colour gets a new field
            // and the old one ages out.
            field = new Field(new UITextField { Text = text, FontSize = size, Color = color, Leading = 0, AutoSize = UIAutoSize.Both });
            _fields[key] = field;
        }
        field.LastFrame = _frame;
        _text.Prepare(field.Text, 1f);
    }

    private void DrawText(string text, float size, UIColor color, Vector2 at)
    {
        if (!_fields.TryGetValue((text, size, color), out var field) || _text.Get(field.Text) is not { } cached)
        {
            return;
        }
        var tex = cached.Target.Texture;
        // The negative source height flips the picture, since render textures are stored
        // bottom-up. White leaves its colours unchanged.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
            new Rectangle(at.X + cached.Origin.X, at.Y + cached.Origin.Y, cached.Size.X, cached.Size.Y), Vector2.Zero, 0, Color.White);
    }

    private sealed class Field(UITextField text)
    {
        public UITextField Text { get; } = text;

        public int LastFrame { get; set; }
    }
}
