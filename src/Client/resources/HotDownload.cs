using System.Collections;
using Vorn.Engine;
using Vorn.Engine.Web;

/// <summary>
/// The update downloader, on a scene object of its own named "HotDownload": one transfer at a time into the
/// target's ".part" file beside it, hashed as the bytes arrive. The target is replaced, by a rename, only when
/// the whole file arrived and its MD5 matches the expected one (any case); a mismatch deletes the part file.
/// A new <see cref="Download"/> abandons the transfer in flight, whose late end is then ignored.
/// </summary>
public class HotDownload : Component
{
    public const string PartSuffix = ".part";

    public Action? downloadBeforeAction;
    public Action? downloadCompleteAction;
    public Action<string>? downloadFailedAction;
    public Action<float>? downloadIngAction;
    public string localPath = "";
    public string url = "";
    public WebDownload? www;

    private string expectedHash = "";
    private long expectedLength = -1;
    private Coroutine? routine;
    private Task lastTransfer = Task.CompletedTask;

    /// <summary>The MD5 of the file the last successful transfer put in place.</summary>
    public string LastMd5 { get; private set; } = "";

    public static HotDownload Create()
    {
        var go = new GameObject("HotDownload");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<HotDownload>();
    }

    public void Download(string url, string localPath, Action? beforeAction, Action? completeAction, Action<float>? loadingAction, Action<string>? loadFailedAction) =>
        Download(url, localPath, "", -1, beforeAction, completeAction, loadingAction, loadFailedAction);

    /// <param name="hash">The expected MD5; empty takes any complete transfer (with a warning).</param>
    /// <param name="length">The expected length; negative takes the length the reply announces.</param>
    public void Download(string url, string localPath, string hash, long length, Action? beforeAction, Action? completeAction,
        Action<float>? loadingAction, Action<string>? loadFailedAction)
    {
        Cancel();
        this.url = url;
        this.localPath = localPath;
        expectedHash = hash.Trim();
        expectedLength = length;
        downloadBeforeAction = beforeAction;
        downloadCompleteAction = completeAction;
        downloadIngAction = loadingAction;
        downloadFailedAction = loadFailedAction;
        routine = StartCoroutine(Transfer());
    }

    /// <summary>Abandons the transfer in flight; nothing of it is reported or put in place.</summary>
    public void Cancel()
    {
        if (routine != null)
        {
            Engine.Coroutines.Stop(routine);
            routine = null;
        }
        www?.Abort();
        www = null;
    }

    protected override void Update()
    {
        if (www != null && downloadIngAction != null)
        {
            downloadIngAction(www.isDone ? 1f : www.downloadProgress);
        }
    }

    private IEnumerator Transfer()
    {
        downloadBeforeAction?.Invoke();
        downloadIngAction?.Invoke(0f);
        var part = localPath + PartSuffix;
        var request = new WebDownload(url, part, lastTransfer).Send(Engine);
        lastTransfer = request.Completion;
        www = request;
        yield return request;
        if (www != request)
        {
            yield break;
        }
        www = null;
        routine = null;
        var error = request.error ?? Place(request, part);
        if (error == null)
        {
            downloadCompleteAction?.Invoke();
        }
        else
        {
            VGLog.Error("download of {0} failed: {1}", url, error);
            downloadFailedAction?.Invoke(error);
        }
    }

    // The checks before the part file takes the target's place; an error text, or null once it is in place.
    private string? Place(WebDownload request, string part)
    {
        var wanted = expectedLength >= 0 ? expectedLength : request.announcedLength;
        if (wanted < 0)
        {
            return "the reply announced no length, so the transfer cannot be known to be complete";
        }
        if (request.length != wanted)
        {
            Drop(part);
            return $"received {request.length} bytes, {wanted} announced";
        }
        if (expectedHash.Length == 0)
        {
            VGLog.Warn("{0} has no digest to check; taken as a complete transfer of {1} bytes", url, request.length);
        }
        else if (!string.Equals(expectedHash, request.md5, StringComparison.OrdinalIgnoreCase))
        {
            VGLog.Error("{0}: received MD5 {1}, the list says {2}", url, request.md5, expectedHash);
            Drop(part);
            return $"MD5 mismatch: received {request.md5}, expected {expectedHash}";
        }
        try
        {
            File.Move(part, localPath, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the download cannot replace {localPath}: {e.Message}";
        }
        LastMd5 = request.md5;
        return null;
    }

    private static void Drop(string part)
    {
        try
        {
            File.Delete(part);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VGLog.Warn("the part file {0} stays: {1}", part, e.Message);
        }
    }
}
