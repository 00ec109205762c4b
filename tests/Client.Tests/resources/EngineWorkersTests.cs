/*
 * Ends the engine while its background workers are in the middle of writing files, and checks that
 * disposal leaves no worker running and no data folder. Each test first brings a download or an
 * unpack to a point where it has surely begun but cannot have finished, then hands over to
 * EndsWithItsWorkers.
 */
using Stavix;
using Vorn.Engine;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Resources;

/// <summary>The engine's end stops its workers in the middle of their writes and waits for them before the data folder goes.</summary>
public sealed class EngineWorkersTests
{
    /// <summary>
    /// The number is how many workers must be running just before the engine ends.
    /// </summary>
    public static TheoryData<string, int> Kinds => new()
    {
        { "update download", 1 },
        { "framework download", 2 }, // the framework's worker thread and its download
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_download_writing_its_file_is_stopped_and_waited_for_and_the_data_folder_goes_at_once(string kind, int workers)
    {
        using var rig = new UpdateRig();
        var bytes = UpdateRig.Bytes(3_000_000, 5);
        rig.Serve("big.ab", bytes);
        // Slows the transfer so that it is still under way when the engine is disposed.
        rig.Web.Fault(UpdateRig.Address("big.ab"), WebFault.Slow(200_000));
        string part;
        if (kind == "update download")
        {
            HotDownload.Create().Download(rig.Url("big.ab"), rig.Local("big.ab"), UpdateRig.Md5(bytes), bytes.Length, null, null, null, null);
            // The two downloaders use different suffixes for their unfinished files, so the file
            // to watch depends on the kind.
            part = rig.Local("big.ab") + HotDownload.PartSuffix;
        }
        else
        {
            AppFacade.ResetForTests();
            var manager = new GameObject(rig.Engine.Host, ManagerName.Game).AddComponent<ThreadManager>();
            rig.Engine.Frames(1); // starts the worker
            var job = new ThreadEvent { Key = NotiConst.UPDATE_DOWNLOAD };
            job.evParams.Add(rig.Url("big.ab"));
            job.evParams.Add("big.ab");
            manager.AddEvent(job, _ => { });
            part = rig.Local("big.ab") + ".download";
        }
        // A part file with bytes in it proves that the worker has started writing.
        rig.RunUntil(() => File.Exists(part) && new FileInfo(part).Length > 0);

        EndsWithItsWorkers(rig.Engine, workers);
    }

    [Fact]
    public void An_unpack_between_two_chunks_is_stopped_and_waited_for_and_the_data_folder_goes_at_once()
    {
        using var rig = new UnpackRig(false);
        // The one-byte a.ab takes the first chunk, so the second call of the hook falls at the
        // start of big.ab.
        rig.Pack("streaming", ("a.ab", [7]), ("big.ab", UnpackRig.Data(3_000_000, 9)));
        var unpack = rig.Streaming();
        var stopping = rig.Engine.Host.Workers.Stopping;
        using var held = new SemaphoreSlim(0);
        var chunks = 0;
        unpack.BeforeWorkerChunk = () =>
        {
            if (++chunks == 2) // the first chunk of the big entry: held until the engine's end asks the worker to stop
            {
                // Release must come before the wait: it lets the test go on to dispose the engine,
                // and that disposal is what ends the wait.
                held.Release();
                stopping.WaitHandle.WaitOne();
            }
        };
        rig.Engine.Frames(1, 0.1);
        held.Wait();

        EndsWithItsWorkers(rig.Engine, 1);
    }

    private static void EndsWithItsWorkers(ClientTestEngine engine, int workers)
    {
        // Without running workers the checks after disposal would prove nothing.
        Assert.Equal(workers, engine.Host.Workers.Running);
        engine.Dispose();
        // Read straight after Dispose with no waiting, so Dispose itself must have waited for the
        // workers.
        Assert.Equal(0, engine.Host.Workers.Running);
        Assert.False(Directory.Exists(engine.DataPath));
    }
}
