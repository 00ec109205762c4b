/*
 * Draws UI trees through raylib in two passes over the same draw order. Prepare lays out the root
 * and has changed texts rendered into their textures, which switches render targets and so has to
 * happen before Draw or DrawDetached. The drawing pass then hands alpha and clip rectangle down
 * the tree, while each object's own matrix already holds its full transform. RenderDetached does
 * both passes for one component and shifts everything by _offset, which is zero at other times.
 */
using System.Numerics;
using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Desktop.UI;

/// <summary>
/// Draws the UI tree over the scenes each frame: objects in sorting order, each in its own space through the
/// transform stack, clipping components cut by scissor rectangles, text from cached textures, images from the
/// package atlases (so runs of one package's images share a batch).
/// </summary>
internal sealed class UIRenderer : IDisposable
{
    private readonly UIToolkit _ui;
    private readonly FontCache _fonts;
    private readonly TextureCache _textures;
    private readonly TextCache _text;
    /// <summary>
    /// Shift from tree space to the place in the target texture. Scissor rectangles ignore the
    /// matrix stack, so SetScissor has to add it by hand.
    /// </summary>
    private System.Numerics.Vector2 _offset;

    public UIRenderer(UIToolkit ui)
    {
        _ui = ui;
        _fonts = new FontCache(ui.Log);
        _textures = new TextureCache(ui);
        _text = new TextCache(ui.Fonts, _fonts);
        // The measurer shares the font cache with the text cache, so layout uses the advances of
        // the very glyphs that get drawn.
        ui.TextMeasurer = new RaylibTextMeasurer(ui.Fonts, _fonts);
        ui.Packages.PackageRemoved += _ => _fonts.Drop(face => !ui.Fonts.IsInUse(face));
    }

    public TextCache Text => _text;

    public FontCache Fonts => _fonts;

    public TextureCache Textures => _textures;

    /// <summary>Whether anything of the UI shows (otherwise the window shows its banner).</summary>
    public bool HasContent(UIRoot root) => root.Children.Any(c => c.IsVisibleEffective);

    /// <summary>
    /// Before drawing: layout and text textures, also of the UI trees outside the root that draw this frame
    /// (world-space panels). Runs outside any render target.
    /// </summary>
    public void Prepare(UIRoot root, IReadOnlyList<UIObject>? detached = null)
    {
        // The size is set before Validate, so the layout is made for this frame's window.
        root.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        root.Validate();
        _text.BeginFrame();
        PrepareTree(root);
        foreach (var tree in detached ?? [])
        {
            PrepareTree(tree);
        }
        // Runs once after all trees are noted, so the characters they need are gathered before the
        // font atlases are built. Sweep comes last, when the fields seen this frame already carry
        // its number and are kept unless disposed.
        _text.RenderChanged();
        _text.Sweep();
    }

    private void PrepareTree(UIObject o)
    {
        // Fields under a hidden object are not noted, so their textures age and are dropped by
        // Sweep in time.
        if (!o.IsVisibleEffective)
        {
            return;
        }
        if (o is UITextField field)
        {
            _text.Prepare(field, TextScale(field));
        }
        if (o is UIComponent c)
        {
            // Indexed: a foreach over the list interface would make an enumerator per component and frame.
            var order = c.DrawOrder;
            for (var i = 0; i < order.Count; i++)
            {
                PrepareTree(order[i]);
            }
        }
    }

    // Text is rasterised at the screen density, in steps so that a scaling animation does not re-draw it each frame.
    private static float TextScale(UIObject o)
    {
        var m = o.GlobalMatrix;
        // The length of the transformed x axis: the horizontal scale, which rotation leaves
        // unchanged.
        var s = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var root = o.Root?.ContentScaleFactor ?? 1;
        var own = s / root;
        // Rounds the object's own scale up to the next power of the square root of 2, so text is
        // shrunk rather than enlarged on screen. A scale of 1.2 has log2 0.26, doubled 0.53,
        // rounded up 1, halved 0.5, which gives 1.41; all scales above 1 up to 1.41 share that
        // texture. Zero has no logarithm and takes step 1.
        var step = own <= 0 ? 1 : MathF.Pow(2, MathF.Ceiling(MathF.Log2(own) * 2) / 2);
        return Math.Clamp(root * step, 0.05f, 8f);
    }

    /// <summary>
    /// Draws a component that is on no root (a world-space panel's) into a place of a texture: its texts are laid
    /// out first, the place (<paramref name="clear"/>, which holds <paramref name="place"/>) is cleared, then the
    /// tree is drawn with the component's own top-left corner at the place's, clipped to it.
    /// </summary>
    public void RenderDetached(UIComponent component, RenderTexture2D target, Rectangle place, Rectangle clear)
    {
        // Notes the texts under the frame number of the last Prepare, and renders them before the
        // target is opened, since texture modes do not nest.
        PrepareTree(component);
        _text.RenderChanged();
        Raylib.BeginTextureMode(target);
        // ClearBackground obeys the scissor, so only this place is wiped and the rest of the
        // texture stays.
        Raylib.BeginScissorMode((int)clear.X, (int)clear.Y, (int)clear.Width, (int)clear.Height);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // An object mirrored by a negative scale has its triangles wound the other way, and
        // culling would drop them.
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        // With the component at (10, 5) and the place at (100, 0) the shift is (90, -5), which
        // brings its corner to (100, 0).
        _offset = new System.Numerics.Vector2(place.X - component.X, place.Y - component.Y);
        Rlgl.Translatef(_offset.X, _offset.Y, 0);
        // Given in tree space like every clip here; SetScissor adds the shift and arrives at the
        // place itself.
        var bounds = new Rectangle(component.X, component.Y, place.Width, place.Height);
        SetScissor(bounds);
        DrawTree(component, 1f, bounds);
        Rlgl.PopMatrix();
        // Sends the queued shapes while scissor, target and culling state still hold. Their
        // vertices were transformed when queued, so the matrix may be popped before.
        Rlgl.DrawRenderBatchActive();
        // Left set, it would shift the clips of the next Draw.
        _offset = default;
        Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the tree onto the current target (the window).</summary>
    public void Draw(UIRoot root)
    {
        Rlgl.DisableBackfaceCulling();
        DrawTree(root, 1f, null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws a UI tree that is not on the stage onto the current target, at its own origin.</summary>
    public void DrawDetached(UIObject tree)
    {
        Rlgl.DisableBackfaceCulling();
        // Texts come from the cache alone, so a field that never went through Prepare shows none.
        DrawTree(tree, 1f, null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawTree(UIObject o, float parentAlpha, Rectangle? clip)
    {
        if (!o.IsVisibleEffective)
        {
            return;
        }
        var alpha = parentAlpha * o.Alpha;
        // About half of one 8-bit alpha step (1/255 is 0.0039), so the whole subtree is skipped as
        // invisible.
        if (alpha <= 0.002f)
        {
            return;
        }
        var m = o.GlobalMatrix;
        // Pushed for this object only and popped before its children: their global matrices
        // include this one, which would otherwise apply twice.
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(ToRaylib(m));
        DrawSelf(o, alpha);
        Rlgl.PopMatrix();
        if (o is not UIComponent c)
        {
            return;
        }
        var inner = clip;
        if (c.ClipChildren)
        {
            // A scissor is an upright rectangle, so a rotated component clips to its bounding box.
            // Intersecting with the outer clip keeps a nested component from widening it.
            inner = Intersect(clip, ScreenBounds(m, c.Width, c.Height));
            SetScissor(inner);
        }
        var order = c.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            DrawTree(order[i], alpha, inner);
        }
        if (c.ClipChildren)
        {
            // Scissor modes do not nest, so the outer clip is set again for the siblings that
            // follow; null turns clipping off.
            SetScissor(clip);
        }
    }

    private void DrawSelf(UIObject o, float alpha)
    {
        switch (o)
        {
            case UIGraph g:
                DrawGraph(g, alpha);
                if (g.NativeImage is { Texture: { } native } && _textures.Get(native) is { } nativeRegion)
                {
                    var blend = g.NativeImage.Blend;
                    if (!blend)
                    {
                        // Blending applies when a batch is sent, not when a shape is queued, so
                        // earlier shapes go out before the switch, and the picture itself before
                        // blending returns.
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.DisableColorBlend();
                    }
                    // Without blending the alpha would not fade the picture but be written to the
                    // target, so the tree's alpha is left out.
                    DrawPicture(nativeRegion, null, new Rectangle(0, 0, g.Width, g.Height), g.NativeImage.Color, blend ? alpha : 1);
                    if (!blend)
                    {
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.EnableColorBlend();
                    }
                }
                break;
            // When no region comes back, as for a picture that failed to decode, the case does not
            // match and nothing is drawn.
            case UIImage image when image.Texture is { } t && _textures.Get(t) is { } region:
                DrawPicture(region, image.Item?.Scale9, new Rectangle(0, 0, image.Width, image.Height), Grey(image, image.Color), alpha);
                break;
            case UILoader loader when loader.Texture is { } t && _textures.Get(t) is { } region:
                var (x, y, w, h) = loader.ContentRect;
                DrawPicture(region, t.Item?.Scale9, new Rectangle(x, y, w, h), Grey(loader, loader.Color), alpha);
                break;
            case UITextField field:
                if (_text.Get(field) is { } cached)
                {
                    var tex = cached.Target.Texture;
                    // OpenGL keeps render textures bottom row first, so the negative source height
                    // turns the text upright.
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
                        new Rectangle(cached.Origin.X, cached.Origin.Y, cached.Size.X, cached.Size.Y), Vector2.Zero, 0, Tint(UIColor.White, alpha));
                }
                // Shown in the first half of each second: 0.3 s gives 0, even; 0.7 s gives 1, odd.
                // It stands apart from the texture test, so an empty input has its caret too.
                if (field is UITextInput { Focused: true } input && (int)(_ui.Host.Clock.unscaledTime * 2) % 2 == 0)
                {
                    DrawCaret(input, alpha);
                }
                break;
        }
    }

    private static void DrawCaret(UITextInput input, float alpha)
    {
        // The caret stands at the end of the last line; the layout must have at least one.
        var line = input.Layout.Lines[^1];
        float x, top, height;
        // With a prompt showing or no characters there is no glyph to follow, so the caret goes
        // where the alignment starts the text, centred in height.
        if (input.ShowsPrompt || line.Glyphs.Count == 0)
        {
            (x, top, height) = (AlignX(input), (input.Height - input.FontSize) / 2, input.FontSize);
        }
        else
        {
            var last = line.Glyphs[^1];
            (x, top, height) = (last.X + last.Advance, line.Y, line.Height);
        }
        Raylib.DrawRectangleRec(new Rectangle(x + 1, top, Math.Max(2, input.FontSize / 12), height), Tint(input.Color, alpha));
    }

    private static float AlignX(UITextField f) => f.Align switch
    {
        UITextAlign.Center => f.Width / 2,
        UITextAlign.Right => f.Width - 2,
        _ => 0,
    };

    private static void DrawPicture(TextureRegion region, float[]? scale9, Rectangle dest, UIColor colour, float alpha)
    {
        var tint = Tint(colour, alpha);
        // Four values are the left, top, right and bottom borders, which keep their size while the
        // middle stretches; anything else stretches the whole picture.
        if (scale9 is { Length: 4 })
        {
            var info = new NPatchInfo
            {
                Source = region.Source,
                Left = (int)scale9[0],
                Top = (int)scale9[1],
                Right = (int)scale9[2],
                Bottom = (int)scale9[3],
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(region.Texture, info, dest, Vector2.Zero, 0, tint);
            return;
        }
        Raylib.DrawTexturePro(region.Texture, region.Source, dest, Vector2.Zero, 0, tint);
    }

    private static void DrawGraph(UIGraph g, float alpha)
    {
        var fill = Tint(g.FillColor, alpha);
        var line = Tint(g.LineColor, alpha);
        var rect = new Rectangle(0, 0, g.Width, g.Height);
        switch (g.Shape)
        {
            case UIGraphShape.Rect:
                // Tested after tinting, so a colour faded to alpha 0 costs no draw call.
                if (fill.A > 0) Raylib.DrawRectangleRec(rect, fill);
                if (g.LineSize > 0 && line.A > 0) Raylib.DrawRectangleLinesEx(rect, g.LineSize, line);
                break;
            case UIGraphShape.Ellipse:
                // raylib takes the ellipse's centre in whole pixels; a width of 25 gives 12.5,
                // which rounds to the even 12.
                var cx = (int)MathF.Round(g.Width / 2);
                var cy = (int)MathF.Round(g.Height / 2);
                if (fill.A > 0) Raylib.DrawEllipse(cx, cy, g.Width / 2, g.Height / 2, fill);
                if (g.LineSize > 0 && line.A > 0) Raylib.DrawEllipseLines(cx, cy, g.Width / 2, g.Height / 2, line);
                break;
            case UIGraphShape.Polygon:
                var p = g.Points;
                if (fill.A > 0)
                {
                    var tris = g.Triangles;
                    // Three indices into the points make one triangle; an incomplete group at the
                    // end is left out.
                    for (var i = 0; i + 2 < tris.Count; i += 3)
                    {
                        Raylib.DrawTriangle(p[tris[i]], p[tris[i + 1]], p[tris[i + 2]], fill);
                    }
                }
                if (g.LineSize > 0 && line.A > 0)
                {
                    // j trails i by one and starts at the last point, so the first line closes the
                    // outline: for four points 3-0, 0-1, 1-2, 2-3.
                    for (int i = 0, j = p.Count - 1; i < p.Count; j = i++)
                    {
                        Raylib.DrawLineEx(p[j], p[i], g.LineSize, line);
                    }
                }
                break;
        }
    }

    /// <summary>
    /// Only alpha is scaled: 128 at 0.5 gives 64. The clamp comes before the cast, which could
    /// otherwise wrap round.
    /// </summary>
    private static Color Tint(UIColor c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * alpha), 0, 255));

    // A greyed object draws its colour as grey of the same lightness.
    private static UIColor Grey(UIObject o, UIColor c)
    {
        if (!o.Grayed)
        {
            return c;
        }
        // Weighs the channels by perceived brightness, then darkens to 0.6, so white becomes 153.
        var l = (byte)Math.Clamp(MathF.Round(c.R * 0.3f + c.G * 0.59f + c.B * 0.11f) * 0.6f, 0, 255);
        return new UIColor(l, l, l, c.A);
    }

    // Our matrices map row vectors; raylib's take column vectors.
    private static Matrix4x4 ToRaylib(Matrix3x2 m) => new(
        m.M11, m.M21, 0, m.M31,
        m.M12, m.M22, 0, m.M32,
        0, 0, 1, 0,
        0, 0, 0, 1);

    private static Rectangle ScreenBounds(Matrix3x2 m, float w, float h)
    {
        // Any corner may be the outermost once the matrix rotates or mirrors, so all four are
        // compared.
        Span<Vector2> corners = [Vector2.Transform(Vector2.Zero, m), Vector2.Transform(new Vector2(w, 0), m), Vector2.Transform(new Vector2(0, h), m), Vector2.Transform(new Vector2(w, h), m)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            x0 = Math.Min(x0, c.X); y0 = Math.Min(y0, c.Y); x1 = Math.Max(x1, c.X); y1 = Math.Max(y1, c.Y);
        }
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private static Rectangle Intersect(Rectangle? outer, Rectangle r)
    {
        if (outer is not { } o)
        {
            return r;
        }
        var x0 = Math.Max(o.X, r.X);
        var y0 = Math.Max(o.Y, r.Y);
        var x1 = Math.Min(o.X + o.Width, r.X + r.Width);
        var y1 = Math.Min(o.Y + o.Height, r.Y + r.Height);
        // Rectangles that do not meet give size 0, not a negative one: spans 0 to 10 and 20 to 30
        // yield start 20, width 0.
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // While drawing into a texture place, clips move with the tree (by _offset).
    private void SetScissor(Rectangle? clip)
    {
        if (clip is { } c)
        {
            // The start is rounded down and the size up: X 10.6 and width 20.2 give 21 pixels from
            // 10.
            Raylib.BeginScissorMode((int)MathF.Floor(c.X + _offset.X), (int)MathF.Floor(c.Y + _offset.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    public void Dispose()
    {
        // The caches unload GPU textures, so the window must still be open here.
        _text.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}
