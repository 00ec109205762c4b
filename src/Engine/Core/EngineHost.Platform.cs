using Vorn.Engine.Platform;

namespace Vorn.Engine;

public sealed partial class EngineHost
{
    private BuiltInResources? _resources;
    private IAttribution? _attribution;
    private IPushMessaging? _push;
    private ILocalNotifications? _notifications;
    private IClipboard? _clipboard;
    private IStorageSpace? _storage;
    private IPingService? _pings;
    private ISocialLogin? _social;
    private IStore? _store;
    private IImagePicker? _picker;

    public BuiltInResources Resources => _resources ??= new BuiltInResources(this, Paths.ContentPath);

    /// <summary>The attribution service; a desktop has only the local stand-in.</summary>
    public IAttribution Attribution
    {
        get => _attribution ??= new LocalAttribution(this);
        set => _attribution = value;
    }

    /// <summary>The push messaging service; a desktop has only the local stand-in.</summary>
    public IPushMessaging Push
    {
        get => _push ??= new LocalPushMessaging(this);
        set => _push = value;
    }

    /// <summary>Local notifications, shown while the game runs.</summary>
    public ILocalNotifications Notifications
    {
        get => _notifications ??= new LocalNotifications(this);
        set => _notifications = value;
    }

    /// <summary>The system clipboard; the desktop program puts the window's in, headless runs keep it in memory.</summary>
    public IClipboard Clipboard
    {
        get => _clipboard ??= new MemoryClipboard();
        set => _clipboard = value;
    }

    /// <summary>The free space of the storage that holds a folder; tests put a stand-in in.</summary>
    public IStorageSpace Storage
    {
        get => _storage ??= new FileSystemStorageSpace();
        set => _storage = value;
    }

    /// <summary>The social sign-in provider; a desktop has only the local stand-in.</summary>
    public ISocialLogin Social
    {
        get => _social ??= new LocalSocialLogin(this);
        set => _social = value;
    }

    /// <summary>The device's store; a desktop has only the local stand-in.</summary>
    public IStore Store
    {
        get => _store ??= new LocalStore(this);
        set => _store = value;
    }

    /// <summary>The picture gallery's picker; a desktop has only the local stand-in.</summary>
    public IImagePicker ImagePicker
    {
        get => _picker ??= new LocalImagePicker(this);
        set => _picker = value;
    }

    /// <summary>The ping facility; tests put a stand-in in.</summary>
    public IPingService Pings
    {
        get => _pings ??= new SystemPingService();
        set => _pings = value;
    }

    /// <summary>Starts a ping of a host name or address.</summary>
    public Ping StartPing(string address) => Pings.Start(this, address);

    /// <summary>The device's network as the platform reports it; a desktop on loopback always has one.</summary>
    public NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Opens an address in the system's browser; the desktop program sets it, tests record it.</summary>
    public Action<string>? UrlOpener { get; set; }

    public void OpenURL(string url)
    {
        if (UrlOpener == null)
        {
            Log.Write(LogType.Warning, $"no browser to open {url}");
            return;
        }
        Guard(() => UrlOpener(url));
    }
}
