using System.Security.Cryptography;

namespace Vorn.Engine.Platform;

/// <summary>
/// The push messaging of a desktop: no messages ever arrive; the registration token is a random one made at
/// the first start and kept in the persistent data folder, handed to each subscriber in the next frame.
/// </summary>
public sealed class LocalPushMessaging : IPushMessaging
{
    public const string TokenFile = "push_token";

    private readonly EngineHost _host;
    private string? _token;

    public LocalPushMessaging(EngineHost host)
    {
        _host = host;
    }

    public void Subscribe(Action<object?, string> tokenReceived, Action<object?, string> messageReceived) =>
        _host.Timers.CallLater(_ => tokenReceived(this, _token ??= KeptToken()));

    private string KeptToken()
    {
        var path = Path.Combine(_host.Paths.PersistentDataPath, TokenFile);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: 64 } kept && kept.All(char.IsAsciiHexDigit))
            {
                return kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Write(LogType.Warning, "the push token cannot be read (" + e.Message + "); a new one is made");
        }
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        try
        {
            Directory.CreateDirectory(_host.Paths.PersistentDataPath);
            File.WriteAllText(path + ".tmp", token);
            File.Move(path + ".tmp", path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Write(LogType.Error, "the push token cannot be kept (" + e.Message + "); it lasts for this run only");
        }
        return token;
    }
}
