/*
 * Checks how FontCache comes by its atlases, in a window because textures need a graphics context.
 * One test hands the renderer's cache atlases rasterised by FontAtlasPrep and compares them with
 * those a second cache makes itself. The other follows the texture id of the large atlas to see
 * when it is uploaded.
 */
using Raylib_cs;
using Vorn.Desktop.UI;

namespace Vorn.Desktop.Tests;

public class FontAtlasPrepTests
{
    [Fact]
    public unsafe void Atlases_rasterised_ahead_are_taken_once_and_are_those_the_cache_makes_itself() => UIDrawingTests.InWindow((host, renderer) =>
    {
        var face = host.UI.Fonts.Resolve(null, false)!;
        var prep = FontAtlasPrep.Begin([face]);
        // Waiting here has the rasterising finished before the cache first asks for a font, so the
        // result does not hang on timing.
        prep.Done.GetAwaiter().GetResult();
        renderer.Fonts.Prepared = prep;
        // This cache is given no prepared atlases, so it rasterises its own and serves as the
        // reference.
        using var own = new FontCache(host.Log);

        foreach (var size in FontCache.AtlasSizes)
        {
            var taken = renderer.Fonts.GetFont(face, size)!.Value;
            var made = own.GetFont(face, size)!.Value;
            Assert.Equal((made.BaseSize, made.GlyphCount, made.GlyphPadding), (taken.BaseSize, taken.GlyphCount, taken.GlyphPadding));
            for (var i = 0; i < made.GlyphCount; i++)
            {
                var (a, b) = (made.Glyphs[i], taken.Glyphs[i]);
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX, a.Image.Width, a.Image.Height), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX, b.Image.Width, b.Image.Height));
                Assert.Equal(made.Recs[i], taken.Recs[i]);
            }
            Assert.True(Pixels(made.Texture).SequenceEqual(Pixels(taken.Texture)), $"the {size} px atlases differ");
        }
        // The loop asked for every atlas size, yet the count is one: a build covers the face's
        // whole set of sizes.
        Assert.Equal(1, renderer.Fonts.Builds);
        Assert.Null(prep.Take(face, FontCache.AtlasSizes[0], FontCache.StartingSet(face).Order().ToArray())); // none left to take
    });

    [Fact]
    public void The_large_atlas_goes_to_the_window_only_when_text_is_drawn_at_its_size() => UIDrawingTests.InWindow((host, _) =>
    {
        var face = host.UI.Fonts.Resolve(null, false)!;
        // Covers disposal of a cache whose large atlas was measured with but never uploaded.
        using (var unused = new FontCache(host.Log))
        {
            // made, measured with and let go without ever being drawn large
            Assert.NotEqual(0, Raylib.GetGlyphInfo(unused.GetMeasuringFont(face)!.Value, 'W').AdvanceX);
        }
        using var cache = new FontCache(host.Log);
        var advance = Raylib.GetGlyphInfo(cache.GetMeasuringFont(face)!.Value, 'W').AdvanceX;
        // Texture id 0 means nothing has been uploaded; measuring works regardless, as the advance
        // comes from glyph data in main memory.
        Assert.Equal(0u, cache.GetMeasuringFont(face)!.Value.Texture.Id);
        Assert.NotEqual(0u, cache.GetFont(face, 20)!.Value.Texture.Id);
        // Text at 20 px is served from another atlas, so the large one is still waiting.
        Assert.Equal(0u, cache.GetMeasuringFont(face)!.Value.Texture.Id);

        // Asking for 90 px selects the last entry of AtlasSizes and uploads it; the measuring font
        // then shares that texture id.
        var large = cache.GetFont(face, 90)!.Value;
        Assert.NotEqual(0u, large.Texture.Id);
        Assert.Equal(FontCache.AtlasSizes[^1], large.BaseSize);
        Assert.Equal(large.Texture.Id, cache.GetMeasuringFont(face)!.Value.Texture.Id);
        Assert.Equal(advance, Raylib.GetGlyphInfo(cache.GetMeasuringFont(face)!.Value, 'W').AdvanceX);

        // a grown set builds both again, the large one waiting again
        Assert.NotEqual(0, face.Metrics.GlyphIndex(0x0100));
        var builds = cache.Builds;
        cache.Require(face, 0x0100);
        cache.BuildGrown();
        Assert.Equal(builds + 1, cache.Builds);
        Assert.Equal(0u, cache.GetMeasuringFont(face)!.Value.Texture.Id);
        Assert.Equal(advance, Raylib.GetGlyphInfo(cache.GetMeasuringFont(face)!.Value, 'W').AdvanceX);
    });

    /// <summary>
    /// Reads the texture back from the graphics card. The bytes are copied to a managed array
    /// before the finally block frees the native image the span points into.
    /// </summary>
    private static unsafe byte[] Pixels(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            var size = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
            return new ReadOnlySpan<byte>(image.Data, size).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
