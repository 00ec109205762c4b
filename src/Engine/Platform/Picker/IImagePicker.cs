namespace Vorn.Engine.Platform;

/// <summary>The device's picture gallery: shows a picker; a picked picture arrives as the path of a file it wrote, on the main thread.</summary>
public interface IImagePicker
{
    /// <summary>Shows the picker; the picture is written, at most <paramref name="maxSize"/> pixels a side, under the file name given.</summary>
    void Show(string title, string outputFileName, int maxSize);

    /// <summary>A picture was picked: the path of its file.</summary>
    event Action<string>? Completed;

    /// <summary>Nothing was picked (cancelled, or the file was no picture): why.</summary>
    event Action<string>? Failed;
}
