using Vorn.Engine.UI;

namespace Vorn.Desktop.UI;

/// <summary>
/// Font atlases rasterised on a worker before the window needs them (at start, the faces the first screen draws
/// in, with their starting characters). The font cache takes one only once the work is done and only when it
/// is exactly what it would rasterise itself; otherwise it rasterises as it would have, so nothing waits.
/// </summary>
internal sealed class FontAtlasPrep : IDisposable
{
    private readonly Task<List<(UIFontFace Face, FontRaster Raster)>> _work;
    private bool _disposed;

    private FontAtlasPrep(Task<List<(UIFontFace, FontRaster)>> work) => _work = work;

    /// <summary>
    /// Starts rasterising the faces' starting characters. Their characters are looked up here, on the calling
    /// thread, before the faces are handed on (a face's lookups are not for two threads); the worker reads only
    /// the font files' bytes.
    /// </summary>
    public static FontAtlasPrep Begin(IReadOnlyList<UIFontFace> faces)
    {
        var sets = faces.Select(f => (Face: f, Codepoints: FontCache.StartingSet(f).Order().ToArray())).ToList();
        return new FontAtlasPrep(Task.Run(() => Rasterise(sets)));
    }

    /// <summary>Done when every face is rasterised.</summary>
    public Task Done => _work;

    private static List<(UIFontFace, FontRaster)> Rasterise(List<(UIFontFace Face, int[] Codepoints)> sets)
    {
        var done = new List<(UIFontFace, FontRaster)>();
        foreach (var (face, codepoints) in sets)
        {
            foreach (var size in FontCache.AtlasSizes)
            {
                if (FontRaster.Rasterise(face.Data, size, codepoints) is { } raster)
                {
                    done.Add((face, raster));
                }
            }
        }
        return done;
    }

    /// <summary>The atlas of that face, size and characters when it is ready; null otherwise (then the caller rasterises).</summary>
    public FontRaster? Take(UIFontFace face, int size, int[] codepoints)
    {
        if (_disposed || !_work.IsCompletedSuccessfully)
        {
            return null;
        }
        var list = _work.Result;
        var i = list.FindIndex(r => ReferenceEquals(r.Face, face) && r.Raster.Size == size && r.Raster.Codepoints.AsSpan().SequenceEqual(codepoints));
        if (i < 0)
        {
            return null;
        }
        var raster = list[i].Raster;
        list.RemoveAt(i);
        return raster;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Atlases nobody took are freed, at once or when the worker is done.
        _work.ContinueWith(t =>
        {
            foreach (var (_, raster) in t.Result)
            {
                raster.Free();
            }
        }, CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
