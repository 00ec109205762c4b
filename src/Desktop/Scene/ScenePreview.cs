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
        // The packages ship inside the archive; without the update engine it is unpacked into the data folder here.
        ShippedPackages.UnpackIntoDataFolder();
        var package = "scenes/" + sceneName.ToLowerInvariant();
        var file = PackageManager.GetPackagePath(package);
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
        BuildBoard();
    }

    // A battle scene's board is built by its replay once the scene is up; the preview builds it the same way,
    // from the cell and star templates of the packages.
    private static void BuildBoard()
    {
        var boards = GameObject.FindGameObjectsWithTag(GridManager.ObjectTag).Select(o => o.GetComponent<GridManager>()).OfType<GridManager>().ToList();
        if (boards.Count == 0)
        {
            return;
        }
        foreach (var board in boards)
        {
            board.Init();
        }
    }
}
