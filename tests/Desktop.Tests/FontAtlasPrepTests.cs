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
        prep.Done.GetAwaiter().GetResult();
        renderer.Fonts.Prepared = prep;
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
        Assert.Equal(1, renderer.Fonts.Builds);
        Assert.Null(prep.Take(face, FontCache.AtlasSizes[0], FontCache.StartingSet(face).Order().ToArray())); // none left to take
    });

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
