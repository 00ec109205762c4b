/// <summary>
/// The archive format's entry points: <see cref="Pack"/> writes an archive and its entry list (the content
/// tool's writer), the unpacks extract one into a folder.
/// </summary>
public static class UPKEngine
{
    /// <summary>
    /// Writes the listed files' bytes back to back into <paramref name="upkPath"/> (each entry's listed length,
    /// read from the start of its file) and the entry list into <paramref name="infoPath"/>, one "path|length"
    /// line each. The same list gives the same bytes.
    /// </summary>
    public static void Pack(List<UPKInfo> infoList, string upkPath, string infoPath)
    {
        foreach (var target in new[] { upkPath, infoPath })
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(target));
            if (!string.IsNullOrEmpty(folder))
            {
                PathUtility.CreateDirIfNotExist(folder);
            }
            PathUtility.DeleteFileIfExist(target);
        }
        var buffer = new byte[UnpackWorker.ChunkSize];
        using (var archive = new FileStream(upkPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
        {
            foreach (var info in infoList)
            {
                using var source = new FileStream(info.absolutePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
                var left = info.length;
                while (left > 0)
                {
                    var n = source.Read(buffer, 0, (int)Math.Min(left, buffer.Length));
                    if (n == 0)
                    {
                        throw new IOException($"{info.absolutePath} is shorter than its listed length {info.length}");
                    }
                    archive.Write(buffer, 0, n);
                    left -= n;
                }
            }
            archive.Flush();
        }
        var text = new System.Text.StringBuilder();
        foreach (var info in infoList)
        {
            text.Append(info.ToString()).Append(Environment.NewLine);
        }
        File.WriteAllText(infoPath, text.ToString(), new System.Text.UTF8Encoding(false));
    }

    public static UnpackUPK UnpackStreaming(string infoFilePath, string upkFilePath, string outPath, IUPKUnpack progress)
    {
        var unpack = new UnpackUPK(infoFilePath, upkFilePath, outPath, progress);
        unpack.UnpackStreaming();
        return unpack;
    }

    public static UnpackUPK UnpackFirst(string infoFilePath, string upkFilePath, string outPath, IUPKUnpack progress)
    {
        var unpack = new UnpackUPK(infoFilePath, upkFilePath, outPath, progress);
        unpack.UnpackFirst();
        return unpack;
    }
}
