namespace Vorn.ContentPack;

/// <summary>
/// The package an asset of a resource path belongs to, by the client's naming rule. The packer keeps its own
/// copy so that a fault in one shows against the other in the tests. A language table names its package by
/// its own file ("Language/en" is "language/en"), where the client takes the build's language.
/// </summary>
public static class PackageNames
{
    private static readonly HashSet<string> ModelGroups = ["character", "building", "worldmap", "others"];

    public static string Of(string resourcePath)
    {
        var s = resourcePath.ToLowerInvariant().Split('/');
        string At(int i) => i < s.Length ? s[i] : "";
        switch (s[0])
        {
            case "artresources" when s.Length < 2:
                return "";
            case "artresources" when s[1] == "models":
                if (s.Length < 3)
                {
                    return "artresources/models/";
                }
                if (ModelGroups.Contains(s[2]))
                {
                    return s.Length < 4 ? $"artresources/models/{s[2]}/" : $"artresources/models/{s[2]}/{s[3]}";
                }
                return "artresources/models/" + s[2];
            case "artresources" when s[1] == "sences":
                return s.Length < 3 ? "artresources/sences/" : "artresources/sences/" + s[2];
            case "artresources" when s[1] is "effects" or "shaders":
                return "artresources/" + s[1];
            case "artresources":
                return "artresources";
            case "ui" or "scenes":
                return s[0] + "/" + At(1);
            case "language":
                return "language/" + At(1);
            default:
                return s[0];
        }
    }
}
