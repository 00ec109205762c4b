using Vorn.Engine;

namespace Vorn.Desktop.Scene;

/// <summary>Shows a scene of the shipped scene packages from its main camera instead of starting the game (--show-scene).</summary>
internal static class ScenePreview
{
    public static void Show(EngineHost host, string? sceneName)
    {
        if (sceneName == null)
        {
            return;
        }
        var package = "scenes/" + sceneName.ToLowerInvariant();
        var file = Path.Combine(host.Paths.ContentPath, "packages", package + ".ab");
        try
        {
            AssetBundle.LoadFromMemory(host, File.ReadAllBytes(file), package);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AssetBundleException)
        {
            host.Log.Write(LogType.Error, $"--show-scene {sceneName}: the package {file} could not be opened: {e.Message}");
            return;
        }
        host.Scenes.LoadScene(sceneName);
        if (Camera.main == null)
        {
            host.Log.Write(LogType.Error, $"--show-scene {sceneName}: the scene has no main camera");
        }
    }
}
