using Vorn.Engine;
using Vorn.Game.UI;

/// <summary>
/// Preloads fixed lists of object templates for a scene kind, then hides the loading page and runs the
/// completion action. The templates are not kept: each load marks its package for the timed release.
/// </summary>
public class Prestrain
{
    private static Prestrain? _ins;

    /// <summary>The city preloads nothing.</summary>
    public static readonly PrestrainData[] cityResDatas = [];

    /// <summary>The world map's templates.</summary>
    public static readonly PrestrainData[] wordResDatas =
    [
        PrestrainData.Create("test/Quad_1", PrestrainResType.GameObject),
        PrestrainData.Create("ArtResources/Models/others/MarchLine/Prefab/LineRender", PrestrainResType.GameObject),
        PrestrainData.Create("Cross", PrestrainResType.GameObject),
    ];

    /// <summary>The battle preloads nothing.</summary>
    public static readonly PrestrainData[] battleResDatas = [];

    /// <summary>Loads still outstanding.</summary>
    public int loadCount;

    public Action? callback;

    public static Prestrain Ins => _ins ??= new Prestrain();

    public static void ResetForTests() => _ins = null;

    public void Load(SceneLogicType st, Action? action)
    {
        loadCount = 0;
        callback = action;
        var list = GetPreResDatas(st);
        if (list == null || list.Length == 0)
        {
            action?.Invoke();
            return;
        }
        // Set before the first load: a template already cached is delivered inside the call.
        loadCount = list.Length;
        foreach (var data in list)
        {
            if (data.rt == PrestrainResType.GameObject)
            {
                VGResource.LoadGameObjectAsync(data.resPath, (_, _) => Delivered(), [VGResource.PRESTRAIN_FLAG]);
            }
        }
    }

    public PrestrainData[]? GetPreResDatas(SceneLogicType st) => st switch
    {
        SceneLogicType.City => cityResDatas,
        SceneLogicType.World => wordResDatas,
        SceneLogicType.Battle => battleResDatas,
        _ => null,
    };

    public static SceneLogicType SwitchSceneNameToLogicType(string sceneName) => sceneName switch
    {
        "Scenes/city_base" => SceneLogicType.City,
        "Scenes/WorldMap" => SceneLogicType.World,
        "Scenes/BattleScene" => SceneLogicType.Battle,
        _ => SceneLogicType.None,
    };

    // With or without a template, each delivery counts, so the preload always completes.
    private void Delivered()
    {
        loadCount--;
        if (loadCount <= 0)
        {
            GameScreens.Current.HideLoading();
            callback?.Invoke();
        }
    }

    public enum SceneLogicType
    {
        City = 0,
        World = 1,
        Battle = 2,
        None = 3,
    }

    public enum PrestrainResType
    {
        GameObject = 0,
    }

    /// <summary>One entry of a list: a resource path and its kind.</summary>
    public sealed class PrestrainData
    {
        public string resPath = string.Empty;

        public PrestrainResType rt;

        public static PrestrainData Create(string res, PrestrainResType t) => new() { resPath = res, rt = t };
    }
}
