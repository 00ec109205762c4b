using Vorn.Engine.UI;

namespace Vorn.Desktop.UI;

/// <summary>
/// Font atlases rasterised on workers before the window needs them (at start, the faces the first screen draws
/// in, with their starting characters). The font cache takes one only once its work is done and only when it
/// is exactly what it would rasterise itself; otherwise it rasterises as it would have, so nothing waits.
/// </summary>
internal sealed class FontAtlasPrep : IDisposable
{
    private readonly List<Task<List<(UIFontFace Face, FontRaster Raster)>>> _work = new();
    private bool _disposed;

    /// <summary>
    /// Starts rasterising a face's starting characters. They are looked up here, on the calling thread, before
    /// the face is handed on (a face's lookups are not for two threads); the worker reads only the font file's
    /// bytes. Faces are added before the prep is handed to the window.
    /// </summary>
    public void Add(UIFontFace face)
    {
        var codepoints = FontCache.StartingSet(face).Order().ToArray();
        _work.Add(Task.Run(() => Rasterise(face, codepoints)));
    }

    /// <summary>Done when every face added is rasterised.</summary>
    public Task Done => Task.WhenAll(_work);

    private static List<(UIFontFace, FontRaster)> Rasterise(UIFontFace face, int[] codepoints)
    {
        var done = new List<(UIFontFace, FontRaster)>();
        foreach (var size in FontCache.AtlasSizes)
        {
            if (FontRaster.Rasterise(face.Data, size, codepoints) is { } raster)
            {
                done.Add((face, raster));
            }
        }
        return done;
    }

    /// <summary>The atlas of that face, size and characters when it is ready; null otherwise (then the caller rasterises).</summary>
    public FontRaster? Take(UIFontFace face, int size, int[] codepoints)
    {
        if (_disposed)
        {
            return null;
        }
        foreach (var work in _work)
        {
            if (!work.IsCompletedSuccessfully)
            {
                continue;
            }
            var list = work.Result;
            var i = list.FindIndex(r => ReferenceEquals(r.Face, face) && r.Raster.Size == size && r.Raster.Codepoints.AsSpan().SequenceEqual(codepoints));
            if (i >= 0)
            {
                var raster = list[i].Raster;
                list.RemoveAt(i);
                return raster;
            }
        }
        return null;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Atlases nobody took are freed, at once or when their worker is done.
        foreach (var work in _work)
        {
            work.ContinueWith(t =>
            {
                foreach (var (_, raster) in t.Result)
                {
                    raster.Free();
                }
            }, CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }
}
