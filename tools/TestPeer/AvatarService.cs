/*
 * Checks signed avatar uploads and deletions and logs the names of those that succeed, while the
 * picture bytes live in the PictureHost given to the constructor. Upload parses the raw multipart
 * body itself, and Delete gets a request whose fields can already be read. Both check the sign
 * before anything about the picture, so a request wrong in both ways answers "-1". The name Upload
 * returns is the one Delete expects in its "avatar" field.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace Vorn.TestPeer;

/// <summary>
/// The peer's avatar service: "/avatar/upload" takes a multipart form (account id, time, sign = MD5 of the two,
/// and a PNG file of at most 1 MiB), keeps the file on the picture host under "/avatar/NAME" and answers its
/// name; "/avatar/delete" (account id, name, time, sign = MD5 of the three) removes it. A wrong sign answers
/// "-1", a bad file "0".
/// </summary>
public sealed class AvatarService
{
    public const string UploadPath = "/avatar/upload";
    public const string DeletePath = "/avatar/delete";
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Guards the counter and the two name lists; calls into the picture host are made outside it.
    /// </summary>
    private readonly object _gate = new();
    private readonly PictureHost _pictures;
    private readonly List<string> _uploaded = new();
    private readonly List<string> _deleted = new();
    /// <summary>
    /// The last number given out, raised before use, so the first upload is custom_1.png. Deleting
    /// does not lower it.
    /// </summary>
    private int _next;

    public AvatarService(PictureHost pictures)
    {
        _pictures = pictures;
    }

    /// <summary>The names given to uploads, in order.</summary>
    public IReadOnlyList<string> Uploaded
    {
        // Returns a copy, so a caller can walk it while further uploads arrive.
        get { lock (_gate) { return _uploaded.ToArray(); } }
    }

    public IReadOnlyList<string> Deleted
    {
        get { lock (_gate) { return _deleted.ToArray(); } }
    }

    /// <summary>The field names of the last upload, in order (the file's as "file:NAME:TYPE").</summary>
    public IReadOnlyList<string> LastUploadParts { get; private set; } = Array.Empty<string>();

    /// <summary>The text fields of the last upload by name.</summary>
    public IReadOnlyDictionary<string, string> LastUploadFields { get; private set; } = new Dictionary<string, string>();

    public async Task<string> Upload(string? contentType, byte[] body)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        var parts = new List<string>();
        byte[]? file = null;
        // A missing or empty boundary ends here, leaving LastUploadParts and LastUploadFields as
        // the previous upload set them.
        if (!MediaTypeHeaderValue.TryParse(contentType, out var type) || HeaderUtilities.RemoveQuotes(type.Boundary).Value is not { Length: > 0 } boundary)
        {
            return Stats("0", "");
        }
        try
        {
            var reader = new MultipartReader(boundary, new MemoryStream(body));
            while (await reader.ReadNextSectionAsync() is { } section)
            {
                if (!ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition))
                {
                    return Stats("0", "");
                }
                var name = HeaderUtilities.RemoveQuotes(disposition.Name).Value ?? "";
                using var buffer = new MemoryStream();
                await section.Body.CopyToAsync(buffer);
                // A file name is what marks a part as the file. If several parts have one, all are
                // listed but the last one's bytes are kept.
                if (disposition.FileName.HasValue || disposition.FileNameStar.HasValue)
                {
                    parts.Add($"{name}:{HeaderUtilities.RemoveQuotes(disposition.FileName).Value}:{section.ContentType}");
                    file = buffer.ToArray();
                }
                else
                {
                    parts.Add(name);
                    fields[name] = Encoding.UTF8.GetString(buffer.ToArray());
                }
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            return Stats("0", "");
        }
        // Set before the sign and file checks, so a well-formed upload that is then refused can
        // still be inspected.
        LastUploadParts = parts;
        LastUploadFields = fields;
        var id = fields.GetValueOrDefault("vornId") ?? "";
        var time = fields.GetValueOrDefault("time") ?? "";
        // The sign covers id and time joined without a separator: id "7310001" and time "5" hash
        // as "73100015". An absent sign never matches.
        if (id.Length == 0 || fields.GetValueOrDefault("sign") != PayService.Md5(id + time))
        {
            return Stats("-1", "");
        }
        if (file == null || file.Length > MaxFileBytes || !IsPng(file))
        {
            return Stats("0", "");
        }
        string fileName;
        // Numbering and logging share one lock, so the list order follows the numbers even when
        // uploads overlap.
        lock (_gate)
        {
            fileName = "custom_" + (++_next).ToString(CultureInfo.InvariantCulture) + ".png";
            _uploaded.Add(fileName);
        }
        _pictures.Put(PictureHost.AvatarRoot + fileName, file);
        return Stats("1", fileName);
    }

    public string Delete(WebRequestRecord request)
    {
        string Field(string name) => request.Field(name) ?? "";
        var name = Field("avatar");
        if (Field("vornId").Length == 0 || Field("sign") != PayService.Md5(Field("vornId") + name + Field("time")))
        {
            return Stats("-1", name);
        }
        // A name with a slash is refused before Remove runs; a name the host cannot remove gets
        // the same "0" and is not logged.
        if (name.Contains('/', StringComparison.Ordinal) || !_pictures.Remove(PictureHost.AvatarRoot + name))
        {
            return Stats("0", name);
        }
        lock (_gate)
        {
            _deleted.Add(name);
        }
        return Stats("1", name);
    }

    /// <summary>
    /// The length test comes first because taking the 8-byte span of a shorter array would throw.
    /// The image header must then yield a positive width.
    /// </summary>
    private static bool IsPng(byte[] file) =>
        file.Length > 24 && file.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A })
        && StbImageSharp.ImageInfo.FromStream(new MemoryStream(file)) is { Width: > 0 };

    private static string Stats(string stats, string fileName) => new JsonObject { ["stats"] = stats, ["fileName"] = fileName }.ToJsonString();
}
