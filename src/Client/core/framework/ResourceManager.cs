using Vorn.Engine;

namespace Stavix;

/// <summary>
/// The framework's resource manager: starts the shader package load at enter-game and serves templates to
/// the panel manager. The asset packages plug their loaders in through the two static seams.
/// </summary>
public class ResourceManager : Manager
{
    public const string ShaderPath = "ArtResources/Shaders";

    /// <summary>Where templates come from: package name and asset name to a template object.</summary>
    public static Func<string, string, GameObject?>? TemplateSource { get; set; } = PanelTemplates.Load;

    /// <summary>Starts the never-unloaded shader package load.</summary>
    public static Action? ShaderLoader { get; set; } = LoadShaders;

    /// <summary>The manifest of the data folder's "StreamingAssets" package, when one was read.</summary>
    public object? manifest { get; set; }

    public void Initialize()
    {
        VGLog.Debug("初始化加载 Shader 资源");
        ShaderLoader?.Invoke();
        var path = Util.DataPath + "StreamingAssets";
        if (File.Exists(path) && AssetPackFile.Open(path, null) is { } bundle)
        {
            manifest = bundle.LoadAsset("AssetBundleManifest");
        }
    }

    /// <summary>Puts the seams back to the package loaders (tests).</summary>
    public static void ResetForTests()
    {
        TemplateSource = PanelTemplates.Load;
        ShaderLoader = LoadShaders;
    }

    // Nothing waits for the shaders: the package is opened for good and its assets taken once it arrives.
    private static void LoadShaders() => VGResource.LoadForeverBundleAsync(ShaderPath, (bundle, _) =>
    {
        if (bundle != null)
        {
            VGLog.Debug("加载 Shader 资源完成！");
            bundle.LoadAllAssets();
        }
    }, []);

    public GameObject? LoadTemplate(string bundleName, string assetName) => TemplateSource?.Invoke(bundleName, assetName);
}
