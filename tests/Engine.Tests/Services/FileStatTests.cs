namespace Vorn.Engine.Tests.Services;

/// <summary>
/// The one-call look at a file gives what <see cref="FileInfo"/> gives for the file whose bytes a reader gets (a
/// link's target), so records made with either agree; a folder, a broken link or nothing is no file.
/// </summary>
public sealed class FileStatTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorn-filestat-" + Guid.NewGuid().ToString("N"));

    public FileStatTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "sub"));
        File.WriteAllText(Path.Combine(_folder, "a.ab"), "four");
        File.SetLastWriteTimeUtc(Path.Combine(_folder, "a.ab"), new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc).AddTicks(1234567));
        File.WriteAllText(Path.Combine(_folder, "empty.ab"), "");
        File.CreateSymbolicLink(Path.Combine(_folder, "link.ab"), Path.Combine(_folder, "a.ab"));
        File.CreateSymbolicLink(Path.Combine(_folder, "broken.ab"), Path.Combine(_folder, "gone.ab"));
    }

    public void Dispose() => Directory.Delete(_folder, true);

    [Theory]
    [InlineData("a.ab")]
    [InlineData("empty.ab")]
    [InlineData("link.ab")]
    [InlineData("broken.ab")]
    [InlineData("missing.ab")]
    [InlineData("sub")]
    [InlineData("a.ab/under-a-file")]
    public void Size_and_time_are_those_of_FileInfo_for_the_bytes_a_reader_gets(string name)
    {
        var path = Path.Combine(_folder, name);
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            info = new FileInfo(info.ResolveLinkTarget(true)!.FullName);
        }
        var exists = info.Exists;

        Assert.Equal(exists, FileStat.TryGet(path, out var size, out var ticks));
        if (exists)
        {
            Assert.Equal((info.Length, info.LastWriteTimeUtc.Ticks), (size, ticks));
        }
    }
}
