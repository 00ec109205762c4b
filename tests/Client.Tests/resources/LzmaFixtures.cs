namespace Vorn.Client.Tests.Resources;

/// <summary>
/// The committed LZMA-alone files, made once with xz 5.4.1: plain.lzma and empty.lzma are
/// `xz --format=lzma` of plain.txt and of no input (length -1, end marker); plain-known.lzma and
/// empty-known.lzma are the same streams with the real length (16923 and 0) written into bytes 5 to 12.
/// </summary>
public static class LzmaFixtures
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "resources", "Fixtures");

    public static string PathOf(string name) => Path.Combine(Folder, name);

    public static byte[] Bytes(string name) => File.ReadAllBytes(PathOf(name));

    public static byte[] Plain => Bytes("plain.txt");
}
