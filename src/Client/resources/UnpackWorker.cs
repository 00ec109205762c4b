/*
 * Extracts one archive on its own thread and reports through a queue that UnpackUPK polls, so no
 * receiver is called from here. Run asks Prepare for a plain, readable archive path and passes it
 * to Extract. The queue then holds Ready, one Progress per entry and Done; a failure puts Failed
 * last instead, and a stop noticed on the way ends the run with no closing notice. Ended completes
 * in each of these cases. An instance serves a single run, because neither the thread nor the stop
 * request can be reset.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;

/// <summary>
/// The worker thread of one unpack: it copies the shipped archive when asked, decodes it when compressed,
/// checks that the archive holds every listed byte, then writes the entries in chunks, each under a temporary
/// name beside its target that is renamed into place. It touches only files and its notice queue, and stops at
/// its next chunk once asked to.
/// </summary>
internal sealed class UnpackWorker
{
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes. Copying and extracting look at the stop request once per
    /// chunk, so a larger value delays a stop; UPKEngine.Pack sizes its buffer by it too.
    /// </summary>
    public const int ChunkSize = 1 << 20;
    /// <summary>
    /// The part file lies in the target's own folder, which keeps the final move a rename on one
    /// volume.
    /// </summary>
    public const string PartSuffix = ".upk-part";

    private readonly ConcurrentQueue<UnpackNotice> _notices = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Continuations are queued elsewhere, so code waiting on Ended does not run on this thread
    /// inside TrySetResult.
    /// </summary>
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Thread _thread;

    private readonly string _label;
    private readonly string _listName;
    private readonly string _source;
    private readonly string? _copyTo;
    private readonly bool _compressed;
    private readonly string _decodeTo;
    /// <summary>
    /// The three lists share one index: entry i came from line _lines[i] of the list and goes to
    /// _targets[i]. Blank lines are counted, so a list that starts with one has _lines[0] = 2.
    /// </summary>
    private readonly IReadOnlyList<UPKInfo> _infos;
    private readonly IReadOnlyList<int> _lines;
    private readonly IReadOnlyList<string> _targets;

    /// <param name="label">"streaming" or "first", for the error texts.</param>
    /// <param name="source">The archive to read.</param>
    /// <param name="copyTo">Where the archive is copied first, or null to read it in place.</param>
    /// <param name="decodeTo">Where a compressed archive is decoded to.</param>
    public UnpackWorker(string label, string listName, string source, string? copyTo, bool compressed, string decodeTo,
        IReadOnlyList<UPKInfo> infos, IReadOnlyList<int> lines, IReadOnlyList<string> targets)
    {
        _label = label;
        _listName = listName;
        _source = source;
        _copyTo = copyTo;
        _compressed = compressed;
        _decodeTo = decodeTo;
        _infos = infos;
        _lines = lines;
        _targets = targets;
        // A background thread does not keep the process alive when the main thread ends.
        _thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.Highest, Name = "upk " + label };
    }

    /// <summary>Runs on the worker before each chunk of an entry is written (tests hold the worker there).</summary>
    public Action? BeforeChunk { get; init; }

    public void Start() => _thread.Start();

    public void Stop() => _stop.Cancel();

    public void Join() => _thread.Join();

    /// <summary>Ends when the worker thread has ended, its files closed.</summary>
    public Task Ended => _ended.Task;

    public bool TryTake(out UnpackNotice notice) => _notices.TryDequeue(out notice);

    /// <summary>
    /// Leaves the notice queued. The streaming routine peeks until the first notice arrives, which
    /// tells it whether the copy succeeded.
    /// </summary>
    public bool TryPeek(out UnpackNotice notice) => _notices.TryPeek(out notice);

    private void Run()
    {
        try
        {
            var archive = Prepare();
            if (archive == null)
            {
                // Prepare has already queued the Failed notice when it returns null.
                return;
            }
            Extract(archive);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            // Catches what the narrower filters below let through. An exception leaving the thread
            // would end the process.
            Fail("unpack failed: " + e.Message);
        }
        finally
        {
            _ended.TrySetResult();
        }
    }

    /// <summary>The file to extract from once it is copied and decoded, or null after a failure.</summary>
    private string? Prepare()
    {
        var stop = _stop.Token;
        var sum = 0L;
        var overflowLine = -1;
        // Adds up the listed lengths with overflow checking, since a wrapped sum could turn
        // negative and pass the size test. overflowLine is an entry index, and only whether it was
        // set matters.
        for (var i = 0; i < _infos.Count && overflowLine < 0; i++)
        {
            try
            {
                sum = checked(sum + _infos[i].length);
            }
            catch (OverflowException)
            {
                overflowLine = i;
            }
        }
        long sourceLength;
        long headerLength = -1;
        try
        {
            using var probe = new FileStream(_source, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            sourceLength = probe.Length;
            // A compressed file shorter than its header keeps headerLength at -1 and goes on to
            // the decoder, which rejects it with its own reason.
            if (_compressed && sourceLength >= VCompress.HeaderSize)
            {
                Span<byte> head = stackalloc byte[VCompress.HeaderSize];
                probe.ReadExactly(head);
                // The length follows the 5 property bytes as 8 little-endian bytes; E8 03 and six
                // zeros give 1000.
                headerLength = BinaryPrimitives.ReadInt64LittleEndian(head[5..]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VGLog.Error("{0} archive {1} cannot be read: {2}", _label, _source, e.Message);
            Fail($"read {_label} upk stream==null");
            return null;
        }
        // What the archive holds is known before decoding unless the header leaves the length open.
        var holds = _compressed ? headerLength : sourceLength;
        // Runs before anything is written. Entries of 40 and 70 bytes need 110 and fail against an
        // archive of 100, while a sum of 90 passes. A negative header length skips the comparison
        // here.
        if (overflowLine >= 0 || (holds >= 0 && sum > holds))
        {
            FailShort(holds);
            return null;
        }
        var archive = _source;
        if (_copyTo != null)
        {
            try
            {
                // A stop passes the filter below and leaves the partial copy, which the next
                // UnpackUPK on the same folder deletes.
                Copy(_source, _copyTo, stop);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(_copyTo);
                VGLog.Error("{0} archive {1} cannot be copied to {2}: {3}", _label, _source, _copyTo, e.Message);
                Fail($"read {_label} upk stream==null");
                return null;
            }
            archive = _copyTo;
        }
        // Must come after the copy and before the slow decode, because the streaming routine makes
        // its decompression call on seeing it.
        _notices.Enqueue(new UnpackNotice(UnpackNotice.Kinds.Ready));
        if (!_compressed)
        {
            return archive;
        }
        long decoded;
        try
        {
            decoded = VCompress.DecompressFileLZMA(archive, _decodeTo, stop);
        }
        catch (OperationCanceledException)
        {
            TryDelete(_decodeTo);
            throw;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            TryDelete(_decodeTo);
            VGLog.Error("{0} archive {1}: LZMA decode failed: {2}", _label, archive, e.Message);
            Fail("LZMA decode failed: " + e.Message);
            return null;
        }
        // Repeats the size test with the real byte count, which covers a header that left the
        // length open.
        if (sum > decoded)
        {
            TryDelete(_decodeTo);
            FailShort(decoded);
            return null;
        }
        return _decodeTo;
    }

    /// <summary>
    /// Entries carry no offsets: each starts where the previous one ended, so the list order must
    /// match the packing order. A failure ends the run, but entries already renamed stay in place.
    /// </summary>
    private void Extract(string archive)
    {
        var stop = _stop.Token;
        var buffer = new byte[ChunkSize];
        using var input = new FileStream(archive, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // This is the whole archive's size, so the last progress stays below it when the list
        // covers less, such as 90 of 100.
        float total = input.Length;
        long offset = 0;
        for (var i = 0; i < _infos.Count; i++)
        {
            var target = _targets[i];
            var part = target + PartSuffix;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                using (var output = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, 1))
                {
                    var left = _infos[i].length;
                    // A zero-length entry skips the loop and still yields an empty file and a
                    // progress notice.
                    while (left > 0)
                    {
                        BeforeChunk?.Invoke();
                        stop.ThrowIfCancellationRequested();
                        var n = input.Read(buffer, 0, (int)Math.Min(left, buffer.Length));
                        if (n == 0)
                        {
                            // EndOfStreamException is an IOException, so the handler below removes
                            // the part file and names the entry.
                            throw new EndOfStreamException($"the archive ends inside \"{_infos[i].relativePath}\"");
                        }
                        output.Write(buffer, 0, n);
                        left -= n;
                    }
                    output.Flush();
                }
                // The output is closed by now, and the move replaces an existing target, so a
                // cut-short write never appears under the final name.
                File.Move(part, target, true);
            }
            catch (OperationCanceledException)
            {
                TryDelete(part);
                throw;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(part);
                VGLog.Error("{0} archive {1}: entry \"{2}\" ({3} line {4}) cannot be written: {5}",
                    _label, archive, _infos[i].relativePath, _listName, _lines[i], e.Message);
                Fail($"unpack failed: \"{_infos[i].relativePath}\": {e.Message}");
                return;
            }
            offset += _infos[i].length;
            _notices.Enqueue(new UnpackNotice(UnpackNotice.Kinds.Progress, total, offset));
        }
        _notices.Enqueue(new UnpackNotice(UnpackNotice.Kinds.Done));
    }

    /// <summary>The line whose entry runs past what the archive holds.</summary>
    private void FailShort(long holds)
    {
        var sum = 0L;
        var i = 0;
        // Stops before the last entry, which is blamed if no earlier one fits the test. The list
        // cannot be empty here, as an empty sum of 0 neither overflows nor exceeds a size.
        for (; i < _infos.Count - 1; i++)
        {
            // Compares with the bytes left instead of adding, which could overflow. With lengths
            // 4, 5, 3 and 8 bytes held, 4 fits, then 5 > 4 picks the second entry.
            if (_infos[i].length > holds - sum)
            {
                break;
            }
            sum += _infos[i].length;
        }
        var text = $"{_listName} line {_lines[i]}: \"{_infos[i].relativePath}\" runs past the end of the archive ({Math.Max(holds, 0)} bytes)";
        VGLog.Error("{0} archive {1}: {2}", _label, _source, text);
        Fail(text);
    }

    private void Fail(string text) => _notices.Enqueue(new UnpackNotice(UnpackNotice.Kinds.Failed, Error: text));

    private static void Copy(string from, string to, CancellationToken stop)
    {
        var buffer = new byte[ChunkSize];
        using var input = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        using var output = new FileStream(to, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            stop.ThrowIfCancellationRequested();
            output.Write(buffer, 0, n);
        }
        output.Flush();
    }

    /// <summary>
    /// A missing file is no error for File.Delete, so UnpackUPK.Finish may pass the same path
    /// twice.
    /// </summary>
    internal static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
