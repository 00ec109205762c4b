using Stavix;

/// <summary>
/// The disk cache of web pictures under the data folder's "resource/": each picture fetched from the network
/// is written there (".png" in its name made ".vorn"), at most one file a second and only while more than
/// 1,048,576 bytes of storage are free; later requests for the address read the file. An address is cached only
/// when it begins with its picture base and its relative part is a plain path ("..", ".", empty segments,
/// "\", ":", "?", "#" and control characters refused), so no server reply can make the client write outside
/// "resource/"; such a picture still shows, it is only not kept.
/// </summary>
public static class IconCache
{
    public const float MAX_CHECK_TIME = 1f;

    /// <summary>Storage that must stay free: at this much or less nothing is written.</summary>
    public const ulong MinFreeBytes = 1048576;

    public static readonly Queue<Icon> imageList = new();

    public static readonly Dictionary<string, Icon> imageDic = new(StringComparer.Ordinal);

    public static Icon? currentIcon;

    public static float checkTime;

    public static void ResetForTests()
    {
        imageList.Clear();
        imageDic.Clear();
        currentIcon = null;
        checkTime = 0;
    }

    /// <summary>The data folder followed by "resource/".</summary>
    public static string CachePath() => Util.DataPath + "resource/";

    /// <summary>Where a request reads from: "file://" and the cache file when it exists, else the address itself.</summary>
    public static string GetImageLoadPath(string url)
    {
        var local = GetImageLocalPath(url);
        return local != null && File.Exists(local) ? "file://" + local.Replace('\\', Path.DirectorySeparatorChar).Replace('/', Path.DirectorySeparatorChar) : url;
    }

    /// <summary>The cache file of an address, or null when it has none.</summary>
    public static string? GetImageLocalPath(string url) => RelativeImagePath(url) is { } rel ? LocalImagePath(rel) : null;

    /// <summary>
    /// The address after its base (<see cref="AppConst.WebImageHeadUrl"/> for portraits and avatars, else
    /// <see cref="AppConst.WebImageUrl"/>), or null (logged) when it does not begin with that base or is no plain path.
    /// </summary>
    public static string? RelativeImagePath(string url)
    {
        var head = url.Contains("playerPortrait", StringComparison.Ordinal) || url.Contains("avatar", StringComparison.Ordinal);
        var prefix = head ? AppConst.WebImageHeadUrl : AppConst.WebImageUrl;
        if (string.IsNullOrEmpty(prefix) || !url.StartsWith(prefix, StringComparison.Ordinal))
        {
            VGLog.Warn("icon cache: not cached, the address is outside the picture server: " + url);
            return null;
        }
        var rel = url[prefix.Length..];
        if (!IsPlainPath(rel))
        {
            VGLog.Warn("icon cache: not cached, the address is no plain picture path: " + url);
            return null;
        }
        return rel;
    }

    /// <summary>The cache file of a relative part (".png" made ".vorn"), or null when it would leave the cache folder.</summary>
    public static string? LocalImagePath(string relative)
    {
        var root = CachePath();
        if (!PathUtility.TryResolveInside(root, relative.Replace(".png", ".vorn", StringComparison.Ordinal), out var full))
        {
            VGLog.Warn("icon cache: not cached, the path leaves the cache folder: " + relative);
            return null;
        }
        return full.Replace('\\', '/');
    }

    private static bool IsPlainPath(string rel)
    {
        if (rel.Length == 0)
        {
            return false;
        }
        foreach (var c in rel)
        {
            if (c is '\\' or ':' or '?' or '#' || char.IsControl(c))
            {
                return false;
            }
        }
        return rel.Split('/').All(segment => segment.Length > 0 && segment != "." && segment != "..");
    }

    /// <summary>Queues a picture fetched from the network for its cache file, once per address.</summary>
    public static void Cache(Icon icon)
    {
        if (!icon.IsWebLoad() || icon.localUrl == null || icon.bytes == null || imageDic.ContainsKey(icon.url))
        {
            return;
        }
        imageList.Enqueue(icon);
        imageDic[icon.url] = icon;
    }

    /// <summary>The per-frame step: at most one write a second.</summary>
    public static void Step(float deltaTime)
    {
        checkTime += deltaTime;
        if (checkTime < MAX_CHECK_TIME)
        {
            return;
        }
        checkTime = 0;
        if (imageList.Count == 0 || currentIcon != null)
        {
            return;
        }
        currentIcon = imageList.Peek();
        try
        {
            Write(currentIcon);
        }
        finally
        {
            imageList.Dequeue();
            imageDic.Remove(currentIcon.url);
            currentIcon = null;
        }
    }

    private static void Write(Icon icon)
    {
        var root = CachePath();
        var folders = new[]
        {
            AppConst.WebImageFlagUrl, AppConst.WebImageActivityUrl, AppConst.WebImageRechargeUrl,
            AppConst.WebImageItemUrl, AppConst.WebImageHelpUrl, AppConst.WebImageTaskUrl,
        }.Where(u => u.Length > AppConst.WebImageUrl.Length && u.StartsWith(AppConst.WebImageUrl, StringComparison.Ordinal))
            .Select(u => u[AppConst.WebImageUrl.Length..]).Append("playerPortrait");
        try
        {
            foreach (var folder in folders)
            {
                if (PathUtility.TryResolveInside(root, folder, out var dir))
                {
                    Directory.CreateDirectory(dir);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VGLog.Error("icon cache write image error! path : " + icon.localUrl + " (" + e.Message + ")");
            return;
        }
        if (PGameTools.GetStorageSize() <= MinFreeBytes)
        {
            return;
        }
        var path = icon.localUrl!;
        try
        {
            // Written beside the target and renamed, so a crash never leaves half a picture to be read later.
            File.WriteAllBytes(path + ".tmp", icon.bytes!);
            File.Move(path + ".tmp", path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VGLog.Error("icon cache write image error! path : " + path);
            try
            {
                File.Delete(path + ".tmp");
            }
            catch (Exception) when (e is IOException or UnauthorizedAccessException)
            {
                // nothing was left, or nothing more can be done
            }
        }
    }
}
