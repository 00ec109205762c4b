namespace Vorn.Engine;

/// <summary>The folders the engine offers: persistent data, shipped content, temporary cache.</summary>
public sealed class EnginePaths
{
    public EnginePaths(EngineOptions options)
    {
        PersistentDataPath = Normal(options.PersistentDataPath ?? DefaultDataPath());
        ContentPath = Normal(options.ContentPath ?? Path.Combine(AppContext.BaseDirectory, "content"));
        ApplicationPath = Normal(AppContext.BaseDirectory);
        TemporaryCachePath = Normal(options.TemporaryCachePath
            ?? Path.Combine(Path.GetTempPath(), "vorn-cache-" + Environment.UserName));
    }

    /// <summary>Writable per-user data folder; created on first use.</summary>
    public string PersistentDataPath { get; }

    /// <summary>The content shipped beside the executable (read-only).</summary>
    public string ContentPath { get; }

    /// <summary>The folder of the executable: the engine's application data path.</summary>
    public string ApplicationPath { get; }

    public string TemporaryCachePath { get; }

    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
        {
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(xdg, "vorn");
    }

    // Forward slashes and no trailing separator, as the client joins paths with "/".
    private static string Normal(string path) => Path.GetFullPath(path).Replace('\\', '/').TrimEnd('/');
}
