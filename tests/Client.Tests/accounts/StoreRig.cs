using System.Diagnostics;
using System.Text.Json;
using Stavix;
using Vorn.Client.Tests.Core;
using Vorn.Client.Tests.Core.Framework;
using Vorn.Client.Tests.Resources;
using Vorn.Engine;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Accounts;

/// <summary>
/// The framework with real Lua on a test engine, the peer's web services on loopback with the whole remote
/// configuration applied, the boxes recorded and the script functions the store and the avatar page call
/// ("UIMainFun", "ChangeHead") written down in order. Frames run without time passing while a reply is awaited.
/// </summary>
internal sealed class StoreRig : IDisposable
{
    public const string AppId = "0123456789abcdef0123456789abcdef";
    public const string AccountId = "A-77";
    private const string Mark = "[script] ";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private const string Recorders = """
        local function note(module, name, ...)
          local parts = { module .. '.' .. name }
          for i = 1, select('#', ...) do
            parts[#parts + 1] = tostring(select(i, ...))
          end
          VGLog.Log('[script] ' .. table.concat(parts, ' '))
        end
        UIMainFun = setmetatable({}, { __index = function(t, k) return function(...) note('UIMainFun', k, ...) end end })
        ChangeHead = setmetatable({}, { __index = function(t, k) return function(...) note('ChangeHead', k, ...) end end })
        """;

    private readonly FrameworkFixture _framework = new();

    public StoreRig(VersionInfo.BUILD_TYPE type = VersionInfo.BUILD_TYPE.LIVE)
    {
        GameRig.ResetStatics();
        Lua = _framework.Start();
        Lua.Lua!.DoString(Recorders);
        // The start-up stops at its configuration (no server here): its screen goes, so that taps reach what a test shows.
        Host.UIRoot.RemoveChildren(dispose: true);
        Host.Log.MessageReceived += (text, _, _) =>
        {
            var at = text.IndexOf(Mark, StringComparison.Ordinal);
            if (at >= 0)
            {
                lock (Scripts)
                {
                    Scripts.Add(text[(at + Mark.Length)..]);
                }
            }
        };
        ShippedContent.CopyUIPackages();
        Host.UIRoot.SetScreenSize(1280, 720);
        // The game opens the common package at start; the zoom panels' buttons come from it.
        VGUIPackage.AddPackage("UI/common", VGResource.LoadUI("UI/common"));
        Web = new WebServer().Start();
        Web.Pay.AppId = AppId;
        VersionInfo.BType = type;
        AppSeting.ApplyBuildSwitches(type);
        ApplyPeerConfig();
        AppConst.AppID = AppId;
        AppConst.platform = "PC_CLIENT";
        AppConst.channel = "google-play";
        AppConst.language = "en";
        AppConst.package_id = "mq-pc-en-01";
        AppConst.ServerKey = "1";
        Host.Prefs.SetString(VornSession.VornIdKey, AccountId);
        Host.Storage = Storage;
        Language.Replace(new Dictionary<string, string>
        {
            ["MB_NOTICE"] = "Notice", ["MB_PURCHASER_1"] = "P1:", ["MB_PURCHASER_2"] = "P2", ["MB_PURCHASER_3"] = "P3",
            ["MB_PURCHASER_4"] = "P4:", ["MB_PURCHASER_5"] = "P5", ["MB_PURCHASER_6"] = "P6", ["MB_PURCHASER_7"] = "P7",
        });
        Screens = new RecordingScreens(_ => { });
        Vorn.Game.UI.GameScreens.Current = Screens;
    }

    public ClientTestEngine Engine => _framework.Engine;

    public EngineHost Host => Engine.Host;

    public LuaManager Lua { get; }

    public WebServer Web { get; }

    public RecordingScreens Screens { get; }

    public UpdateRig.FixedStorage Storage { get; } = new();

    /// <summary>The script functions called, "Module.Function arguments", in order.</summary>
    public List<string> Scripts { get; } = new();

    public string[] Boxes => Screens.Boxes.Select(b => b.Title + "/" + b.Text).ToArray();

    /// <summary>The whole remote configuration of the peer, as the start-up stores it.</summary>
    public void ApplyPeerConfig()
    {
        Assert.True(ConfigJson.TryRead(JsonSerializer.SerializeToUtf8Bytes(Web.Config), out var config, out var error), error);
        GameManager.ApplyConfig(config);
    }

    /// <summary>Frames without time passing until the condition holds.</summary>
    public void Until(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Patience, "never reached " + what);
            Engine.Frames(1, 0);
            Thread.Yield();
        }
    }

    public bool Logged(string text) => Engine.Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Web.Dispose();
        GameRig.ResetStatics();
        _framework.Dispose();
    }
}
