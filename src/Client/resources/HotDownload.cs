using System.Collections;
using Vorn.Engine;
using Vorn.Engine.Web;

/// <summary>
/// The update downloader, on a scene object of its own named "HotDownload": one transfer at a time into the
/// target's ".part" file beside it, hashed as the bytes arrive. The target is replaced, by a rename, only when
/// the whole file arrived and its MD5 matches the expected one (any case); a mismatch deletes the part file.
/// A new <see cref="Download"/> abandons the transfer in flight, whose late end is then ignored.
/// The file the owner names with <see cref="Ahead"/> is requested as soon as the current body has arrived
/// whole, so that its transfer overlaps the current file's digest, rename and the frame that ends it; the next
/// <see cref="Download"/> of that address and file takes that transfer over, any other drops it.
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

    // The transfer started early for the file named next; set from the worker that ends the current body.
    private readonly object aheadGate = new();
    private WebDownload? ahead;
    private int aheadWish;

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
        StopCurrent();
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

    /// <summary>
    /// Names the file to be downloaded after the current one: it is requested once the current body has arrived
    /// whole. Nothing is reported for it until a <see cref="Download"/> of the same address and file.
    /// </summary>
    public void Ahead(string nextUrl, string nextLocalPath)
    {
        var current = www;
        if (current == null)
        {
            return;
        }
        var host = Engine;
        var part = nextLocalPath + PartSuffix;
        int wish;
        lock (aheadGate)
        {
            DropAhead();
            wish = ++aheadWish;
        }
        // the same file twice in a row must wait until the current transfer has let go of it
        var after = part == current.partPath ? current.Completion : null;
        current.BodyArrived.ContinueWith(arrived =>
        {
            lock (aheadGate)
            {
                if (arrived.Result && wish == aheadWish && ahead == null)
                {
                    ahead = new WebDownload(nextUrl, part, after).Send(host);
                }
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Abandons the transfer in flight and any started ahead; nothing of them is reported or put in place.</summary>
    public void Cancel()
    {
        StopCurrent();
        lock (aheadGate)
        {
            DropAhead();
        }
    }

    private void StopCurrent()
    {
        if (routine != null)
        {
            Engine.Coroutines.Stop(routine);
            routine = null;
        }
        www?.Abort();
        www = null;
    }

    // Under the gate: the early transfer is aborted, and a later transfer of its file waits until it has let go.
    private void DropAhead()
    {
        aheadWish++;
        if (ahead != null)
        {
            ahead.Abort();
            lastTransfer = Task.WhenAll(lastTransfer, ahead.Completion);
            ahead = null;
        }
    }

    // The early transfer when it is for this address and file (taken over), else null (and any other dropped).
    private WebDownload? TakeAhead(string wantedUrl, string part)
    {
        lock (aheadGate)
        {
            var early = ahead;
            if (early != null && early.url == wantedUrl && early.partPath == part)
            {
                ahead = null;
                aheadWish++;
                return early;
            }
            DropAhead();
            return null;
        }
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
        var request = TakeAhead(url, part) ?? new WebDownload(url, part, lastTransfer).Send(Engine);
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
