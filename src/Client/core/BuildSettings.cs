using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The settings of a build that the code leaves open: the build type, the application id, the developer host
/// that serves the developer remote configuration and the update files, the content hosts of the live
/// configuration (or one configuration address for every type), and the fixed game server of the
/// specified-server build. Read from a JSON file beside the executable at start; without the file the shipped
/// values apply.
/// </summary>
public sealed class BuildSettings
{
    public const string FileName = "build-settings.json";

    private static BuildSettings? _current;

    /// <summary>The settings in force; the shipped defaults until a file is applied.</summary>
    public static BuildSettings Current
    {
        get => _current ??= new BuildSettings();
        set => _current = value;
    }

    [JsonPropertyName("buildType")]
    public string BuildType { get; set; } = nameof(VersionInfo.BUILD_TYPE.LIVE);

    /// <summary>The application id given to the maker's web services.</summary>
    [JsonPropertyName("appId")]
    public string AppId { get; set; } = "00000000000000000000000000000000";

    /// <summary>The developer host, for example "http://127.0.0.1:8600"; the update server path "/platform/" is added.</summary>
    [JsonPropertyName("developerHost")]
    public string DeveloperHost { get; set; } = "http://127.0.0.1:8600";

    [JsonPropertyName("contentHost")]
    public string ContentHost { get; set; } = "http://127.0.0.1:8600";

    [JsonPropertyName("contentHost2")]
    public string ContentHost2 { get; set; } = "http://127.0.0.1:8600";

    /// <summary>The social sign-in service the desktop's stand-in provider talks to.</summary>
    [JsonPropertyName("socialLoginUrl")]
    public string SocialLoginUrl { get; set; } = "http://127.0.0.1:8600/social";

    /// <summary>The store service the desktop's stand-in store takes its prices and purchases from.</summary>
    [JsonPropertyName("storeUrl")]
    public string StoreUrl { get; set; } = "http://127.0.0.1:8600/appstore/";

    /// <summary>
    /// The remote configuration's whole address; when set it replaces the build type's host and path, so one
    /// setting points the client at another server.
    /// </summary>
    [JsonPropertyName("configUrl")]
    public string ConfigUrl { get; set; } = "";

    [JsonPropertyName("specifyIP")]
    public string SpecifyIP { get; set; } = "127.0.0.1";

    [JsonPropertyName("specifyPort")]
    public int SpecifyPort { get; set; } = 8083;

    /// <summary>Where the desktop's attribution stand-in posts its events and asks for the install attribution; empty: only logged.</summary>
    [JsonPropertyName("attributionUrl")]
    public string AttributionUrl { get; set; } = "";

    /// <summary>Whether the archives are one LZMA stream; the content packer writes them so, the unpack decodes them.</summary>
    [JsonPropertyName("isCompression")]
    public bool IsCompression { get; set; }

    /// <summary>Whether the build uses a first package; the content packer then writes its list and archive.</summary>
    [JsonPropertyName("isFirstPackage")]
    public bool IsFirstPackage { get; set; }

    /// <summary>
    /// The four fixed hosts the network diagnostics ping (a web search service, two content hosts and a
    /// portal, in that order); loopback as shipped.
    /// </summary>
    [JsonPropertyName("pingTargets")]
    public string[] PingTargets { get; set; } = ["127.0.0.1", "localhost", "127.0.0.2", "127.0.0.3"];

    [JsonIgnore]
    public string DeveloperWebUrl => DeveloperHost.TrimEnd('/') + "/platform/";

    /// <summary>Reads a settings file; a missing file gives the defaults, a broken one an error text.</summary>
    public static BuildSettings Load(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path))
        {
            return new BuildSettings();
        }
        try
        {
            var settings = JsonSerializer.Deserialize(File.ReadAllText(path), BuildSettingsJsonContext.Default.BuildSettings)
                ?? throw new JsonException("empty settings");
            if (!Enum.TryParse<VersionInfo.BUILD_TYPE>(settings.BuildType, out _))
            {
                throw new JsonException($"unknown build type '{settings.BuildType}'");
            }
            if (settings.PingTargets is not { Length: 4 } targets || targets.Any(string.IsNullOrWhiteSpace))
            {
                throw new JsonException("pingTargets needs four host names");
            }
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            error = $"build settings {path} are unreadable: {e.Message}";
            return new BuildSettings();
        }
    }

    /// <summary>Makes these the settings in force and copies them into the build description.</summary>
    public void Apply()
    {
        Current = this;
        VersionInfo.BType = Enum.Parse<VersionInfo.BUILD_TYPE>(BuildType);
        Stavix.AppConst.DeriveModes(VersionInfo.BType);
        VersionInfo.SpecifyIP = SpecifyIP;
        VersionInfo.SpecifyPort = SpecifyPort;
        VersionInfo.IsCompression = IsCompression;
        VersionInfo.IsFirstPackage = IsFirstPackage;
    }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(BuildSettings))]
internal sealed partial class BuildSettingsJsonContext : JsonSerializerContext
{
}
