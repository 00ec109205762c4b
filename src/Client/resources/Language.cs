using Stavix;

/// <summary>
/// The player-facing texts by key. For now only the full table that <see cref="Get"/> reads; the update screen
/// loads it from the language package once that exists.
/// </summary>
public class Language
{
    private static Dictionary<string, string> langDic = new(StringComparer.Ordinal);

    /// <summary>The text of a key; a missing key is logged and gives the empty string.</summary>
    public static string Get(string key)
    {
        if (key != null && langDic.TryGetValue(key, out var text))
        {
            return text;
        }
        VGLog.Error("在语言表里没有找到 lang : " + AppConst.language + " Key : " + key);
        return string.Empty;
    }

    /// <summary>Puts a whole table in place of the current one.</summary>
    internal static void Replace(IReadOnlyDictionary<string, string> table) => langDic = new Dictionary<string, string>(table, StringComparer.Ordinal);

    internal static void ResetForTests() => langDic = new Dictionary<string, string>(StringComparer.Ordinal);
}
