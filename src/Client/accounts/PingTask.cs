using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.Web;

/// <summary>
/// One target of the network diagnostics: its address, how long it may take, and the posting of its result
/// with the account id to the diagnostics collection.
/// </summary>
public class PingTask
{
    /// <summary>The result posted for one target; the JSON keys are the field names, in this order.</summary>
    public class PingResult
    {
        [JsonInclude] public bool isDone;
        [JsonInclude] public string msg = "";
        [JsonInclude] public int time;
        [JsonInclude] public string ip = "";
        [JsonInclude] public string vornId = "";
        [JsonInclude] public string address = "";
    }

    public string address;

    /// <summary>Seconds the ping may take; polled ten times a second.</summary>
    public int timeout = 20;

    public PingTask(string address)
    {
        this.address = address ?? "";
    }

    /// <summary>The first of the build's fixed targets (<c>pingTargets</c> of the build settings).</summary>
    public static PingTask GetGoogleTask() => new(Target(0));

    public static PingTask GetCdnTask() => new(Target(1));

    public static PingTask GetCdnTask2() => new(Target(2));

    public static PingTask GetPortalTask() => new(Target(3));

    /// <summary>The game server, as the game-server login set it.</summary>
    public static PingTask GetServerTask() => new(AppConst.UserIP);

    public void PingSucceed(int time, string ip) => SendResult(Result(true, "", time, ip));

    public void PingFail(int time, string ip) => SendResult(Result(false, "timeout", time, ip));

    public void SendResult(PingResult result)
    {
        var text = JsonSerializer.Serialize(result, PingJsonContext.Default.PingResult);
        // What the log shows: in the LIVE build the account id is left out.
        var logged = result.vornId.Length == 0 ? text : JsonSerializer.Serialize(
            new PingResult { isDone = result.isDone, msg = result.msg, time = result.time, ip = result.ip, vornId = VornSession.ForLog(result.vornId), address = result.address },
            PingJsonContext.Default.PingResult);
        EngineHost.Current.Coroutines.Start(SendToServer(result.vornId, text, logged));
    }

    private PingResult Result(bool done, string msg, int time, string ip) => new()
    {
        isDone = done,
        msg = msg,
        time = time,
        ip = ip ?? "",
        vornId = VornSession.GetVornId(),
        address = address,
    };

    private static IEnumerator SendToServer(string vornId, string text, string logged)
    {
        var url = AppConst.PingCollectURL;
        var www = WebRequest.Post(url, new[] { new KeyValuePair<string, string>("vornId", vornId), new KeyValuePair<string, string>("data", text) });
        www.timeout = Stavix.GameManager.RequestTimeout;
        yield return www.SendWebRequest();
        EngineHost.Current.Log.Write(LogType.Log, "Send Ping " + url + " > " + logged);
    }

    private static string Target(int index)
    {
        var targets = BuildSettings.Current.PingTargets;
        return index < targets.Length ? targets[index] : "";
    }
}

[JsonSerializable(typeof(PingTask.PingResult))]
internal sealed partial class PingJsonContext : JsonSerializerContext
{
}
