using Vorn.Engine;

namespace Stavix;

/// <summary>
/// The framework's resource manager: starts the shader package load at enter-game and serves templates to
/// the panel manager. The asset packages plug their loaders in through the two static seams.
/// </summary>
public class ResourceManager : Manager
{
    /// <summary>Where templates come from: package name and asset name to a template object.</summary>
    public static Func<string, string, GameObject?>? TemplateSource { get; set; }

    /// <summary>Starts the never-unloaded shader package load.</summary>
    public static Action? ShaderLoader { get; set; }

    /// <summary>The manifest of the data folder's "StreamingAssets" package, when one was read.</summary>
    public object? manifest { get; set; }

    public void Initialize()
    {
        VGLog.Debug("初始化加载 Shader 资源");
        ShaderLoader?.Invoke();
    }

    public GameObject? LoadTemplate(string bundleName, string assetName) => TemplateSource?.Invoke(bundleName, assetName);
}
