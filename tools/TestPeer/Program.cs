using System.Globalization;
using System.Runtime.InteropServices;
using Vorn.TestPeer;

// The test peer as a process: the game server, playing the settings file's world, and the web services on
// loopback until it is stopped (Ctrl+C or SIGTERM). Port 0 takes a free port; the lines "TestPeer: ... on ..."
// name the ports in use. --update-root names the folder both update trees serve; --update-fault spoils the
// requests of one path or of a whole tree ("/platform/" or "/platform2/").
var settings = new PeerSettings();
int? port = null;
int? webPort = null;
string? updateRoot = null;
string? settingsFolder = null;
var updateFaults = new List<(string Path, WebFault Fault)>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--settings" when i + 1 < args.Length:
            try
            {
                settings = PeerSettings.Load(args[++i]);
                settingsFolder = Path.GetDirectoryName(Path.GetFullPath(args[i]));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException)
            {
                Console.Error.WriteLine($"TestPeer: cannot read settings {args[i]}: {e.Message}");
                return 2;
            }
            break;
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p):
            port = p;
            i++;
            break;
        case "--web-port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var w):
            webPort = w;
            i++;
            break;
        case "--update-root" when i + 1 < args.Length:
            updateRoot = args[++i];
            break;
        case "--update-fault" when i + 1 < args.Length && args[i + 1].LastIndexOf('=') is var eq && eq > 0
                                   && WebFault.Parse(args[i + 1][(eq + 1)..]) is { } fault:
            updateFaults.Add((args[++i][..eq], fault));
            break;
        default:
            Console.Error.WriteLine("usage: TestPeer [--settings FILE] [--port N] [--web-port N] [--update-root DIR] [--update-fault PATH=500|404|cut|wrong|norange|reset|hang|slow:BYTES-PER-SECOND]...");
            return 2;
    }
}

var stopped = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stopped.TrySetResult();
};
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    stopped.TrySetResult();
});

using var game = new GameServer { Log = line => Console.WriteLine(line) };
using var world = new WorldGame(settings.World) { Log = line => Console.WriteLine(line) };
world.Install(game);
BattleGame.LoadDefault(settingsFolder).Install(game).Log = line => Console.WriteLine(line);
try
{
    game.Start(port ?? settings.GamePort);
}
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine($"TestPeer: cannot listen on port {port ?? settings.GamePort}: {e.Message}");
    return 1;
}
await using var web = new WebServer { Log = line => Console.WriteLine(line), GameServerPort = game.Port, UpdateRoot = updateRoot, MoreServers = settings.Servers };
foreach (var (path, fault) in updateFaults)
{
    web.Fault(path, fault);
}
try
{
    web.Start(webPort ?? settings.WebPort);
}
catch (IOException e)
{
    Console.Error.WriteLine($"TestPeer: cannot listen on port {webPort ?? settings.WebPort}: {e.Message}");
    return 1;
}
world.AccountLoggedIn = web.Accounts.NoteGameLogin;
// A client's stored id comes from an earlier run, which logged in here: its check names this game server.
web.Accounts.AdoptedHavePlayed = true;
web.Pay.AppId = settings.AppId;
Console.WriteLine($"TestPeer: game server on 127.0.0.1:{game.Port}");
Console.WriteLine($"TestPeer: web services on {web.BaseUrl}");
await stopped.Task;
Console.WriteLine("TestPeer: stopped");
return 0;
