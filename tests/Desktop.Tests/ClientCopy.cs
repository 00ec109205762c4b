using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Vorn.Desktop.Tests;

/// <summary>
/// A copy of the desktop client as it ships (program, content, update tree) in a folder of its own, whose
/// shipped archive or update tree a test may change, and the client started from it as a player starts it.
/// </summary>
internal sealed class ClientCopy : IDisposable
{
    public ClientCopy(string name)
    {
        Root = Path.Combine(Path.GetTempPath(), $"vorn-{name}-" + Guid.NewGuid().ToString("N"));
        App = Path.Combine(Root, "app");
        CopyFolder(AppContext.BaseDirectory, App);
        Tree = Path.Combine(Root, "tree");
        CopyFolder(Path.Combine(App, "update"), Tree);
        Data = Path.Combine(Root, "data");
    }

    public string Root { get; }

    /// <summary>The program's folder.</summary>
    public string App { get; }

    /// <summary>The shipped content folder.</summary>
    public string Content => Path.Combine(App, "content");

    /// <summary>The update tree a peer serves.</summary>
    public string Tree { get; }

    /// <summary>The client's data folder (empty at first).</summary>
    public string Data { get; }

    /// <summary>The folder the update fills inside <see cref="Data"/>.</summary>
    public string Folder => Path.Combine(Data, "stavix");

    /// <summary>Build settings aimed at the peer, written beside the copy; returns the file.</summary>
    public string Settings(PeerProcess peer, string extra = "")
    {
        var file = Path.Combine(Root, "build-settings.json");
        File.WriteAllText(file, "{\"buildType\": \"DEVELOP_SELECT_SERVER\", \"developerHost\": \"" + peer.WebUrl + "\", \"contentHost\": \""
            + peer.WebUrl + "\", \"contentHost2\": \"" + peer.WebUrl + "\", \"specifyIP\": \"127.0.0.1\", \"specifyPort\": "
            + peer.GamePort.ToString(CultureInfo.InvariantCulture) + extra + "}");
        return file;
    }

    /// <summary>The client of this copy started with these options.</summary>
    public LineProcess Start(string display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(App, "Vorn.Desktop.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["DISPLAY"] = display;
        return new LineProcess(start);
    }

    /// <summary>Puts filler packages of that many MiB ahead of the shipped entries, so that an unpack takes a while.</summary>
    public void MakeShippedArchiveBig(int mebibytes)
    {
        var listPath = Path.Combine(Content, "streaming.txt");
        var archivePath = Path.Combine(Content, "streaming.upk");
        var lines = File.ReadAllLines(listPath).Where(l => l.Length > 0).ToList();
        var original = File.ReadAllBytes(archivePath);
        var random = new Random(1);
        var list = new StringBuilder();
        using (var archive = File.Create(archivePath))
        {
            for (var i = 0; i < mebibytes / 2; i++)
            {
                var filler = new byte[2 << 20];
                random.NextBytes(filler);
                archive.Write(filler);
                list.Append(CultureInfo.InvariantCulture, $"filler/f{i:D2}.bin|{filler.Length}\n");
            }
            archive.Write(original);
        }
        foreach (var line in lines)
        {
            list.Append(line).Append('\n');
        }
        File.WriteAllText(listPath, list.ToString());
    }

    /// <summary>Replaces the shipped archive by its LZMA-alone stream, as a build with compressed archives ships it.</summary>
    public void CompressShippedArchive()
    {
        var archivePath = Path.Combine(Content, "streaming.upk");
        var start = new ProcessStartInfo("xz", ["--format=lzma", "-z", "-c", "-1", archivePath]) { RedirectStandardOutput = true, UseShellExecute = false };
        using var xz = Process.Start(start)!;
        using var packed = new MemoryStream();
        xz.StandardOutput.BaseStream.CopyTo(packed);
        xz.WaitForExit();
        Assert.Equal(0, xz.ExitCode);
        File.WriteAllBytes(archivePath, packed.ToArray());
    }

    /// <summary>Adds files of these sizes to the tree at 1.6.1, listed after the tree's own; returns every listed path and MD5.</summary>
    public List<(string Path, string Md5)> AddUpdateFiles(params int[] sizes)
    {
        var listPath = Path.Combine(Tree, "windows", "files.txt");
        var text = new StringBuilder(File.ReadAllText(listPath));
        var random = new Random(2);
        for (var i = 0; i < sizes.Length; i++)
        {
            var bytes = new byte[sizes[i]];
            random.NextBytes(bytes);
            var path = $"extra/e{i:D2}.ab";
            var file = Path.Combine(Tree, "windows", "1.6.1", path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            text.Append(CultureInfo.InvariantCulture, $"{path}|{Convert.ToHexStringLower(MD5.HashData(bytes))}|1.6.1|{bytes.Length}\n");
        }
        File.WriteAllText(listPath, text.ToString());
        return text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('|')).Select(p => (p[0], p[1])).ToList();
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, true);
        }
    }
}
