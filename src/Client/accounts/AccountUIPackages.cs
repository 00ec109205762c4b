using Vorn.Engine;

/// <summary>
/// How the account pages get their UI packages: loaded by path, then registered under it, and the caller told
/// the path (in the same call or a later frame). Tests put their own loader in to choose the arrival order.
/// </summary>
internal static class AccountUIPackages
{
    private static Action<string, Action<string>>? _loader;

    public static Action<string, Action<string>> Loader
    {
        get => _loader ?? Load;
        set => _loader = value;
    }

    public static void LoadUIAsync(string path, Action<string> arrived) => Loader(path, arrived);

    internal static void ResetForTests() => _loader = null;

    private static void Load(string path, Action<string> arrived)
    {
        VGResource.LoadUIAsync(path, (bundle, _) =>
        {
            VGUIPackage.AddPackage(path, bundle);
            arrived(path);
        }, (object?[]?)null);
    }
}
