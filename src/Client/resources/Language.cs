using System.Collections;
using System.Text;
using Stavix;
using Vorn.Engine;

/// <summary>
/// The two text tables of the client, looked up by key: the start-up table built into the application
/// (<see cref="Get2"/>, loaded by the start-up) and the full table (<see cref="Get"/>, loaded when the update
/// has finished). Neither falls back to the other.
/// </summary>
public class Language
{
    /// <summary>The start-up table used when the build's language has none.</summary>
    public const string FallbackLanguage = "en";

    private static Dictionary<string, string> langDic = new(StringComparer.Ordinal);
    private static bool initComplate;
    private static Action? complateAction;
    private static Dictionary<string, string> langDic2 = new(StringComparer.Ordinal);
    private static bool initComplate2;
    private static Action? complateAction2;

    public static bool IsInitComplete => initComplate;

    public static bool IsInit2Complete => initComplate2;

    /// <summary>Forgets both tables and their actions (tests, fresh runs).</summary>
    public static void ResetForTests()
    {
        langDic = new Dictionary<string, string>(StringComparer.Ordinal);
        langDic2 = new Dictionary<string, string>(StringComparer.Ordinal);
        initComplate = initComplate2 = false;
        complateAction = complateAction2 = null;
    }

    /// <summary>Loads the built-in start-up table of the build's language, then runs the action of the first call.</summary>
    public static void Init2(Action? action)
    {
        if (initComplate2)
        {
            complateAction2?.Invoke();
            return;
        }
        complateAction2 = action;
        langDic2 = Parse(LoadStartUpTable());
        initComplate2 = true;
        complateAction2?.Invoke();
    }

    public static string Get2(string key) => Lookup(langDic2, key, "在语言表2里没有找到 lang : ");

    /// <summary>
    /// Parses the full table at the end of this frame and then runs the action; once complete, a later call only
    /// runs the stored action again.
    /// </summary>
    public static void Init(byte[] bytes, Action? action)
    {
        if (initComplate)
        {
            complateAction?.Invoke();
            return;
        }
        complateAction = action;
        EngineHost.Current.Coroutines.Start(ParseAtEndOfFrame(bytes));
    }

    public static string Get(string key) => Lookup(langDic, key, "在语言表里没有找到 lang : ");

    /// <summary>Puts a whole full table in place of the current one at once (tests and tools).</summary>
    internal static void Replace(IReadOnlyDictionary<string, string> table) =>
        langDic = new Dictionary<string, string>(table, StringComparer.Ordinal);

    /// <summary>
    /// The table format: UTF-8 lines of key "=" text; control bytes before a line are skipped, lines starting
    /// with "//" are comments, a run of "=" separates key and text, both are trimmed, and "\n" in the text is a
    /// line break. A later key replaces an earlier one.
    /// </summary>
    public static Dictionary<string, string> Parse(byte[]? bytes)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (bytes == null)
        {
            return table;
        }
        var i = 0;
        while (i < bytes.Length)
        {
            while (i < bytes.Length && bytes[i] < 32)
            {
                i++;
            }
            var start = i;
            while (i < bytes.Length && bytes[i] != 10 && bytes[i] != 13)
            {
                i++;
            }
            if (i > start)
            {
                AddLine(table, Encoding.UTF8.GetString(bytes, start, i - start));
            }
        }
        return table;
    }

    private static void AddLine(Dictionary<string, string> table, string line)
    {
        if (line.StartsWith("//", StringComparison.Ordinal))
        {
            return;
        }
        var from = 0;
        while (from < line.Length && line[from] == '=')
        {
            from++;
        }
        var eq = line.IndexOf('=', from);
        if (eq <= from)
        {
            return;
        }
        var textStart = eq;
        while (textStart < line.Length && line[textStart] == '=')
        {
            textStart++;
        }
        if (textStart == line.Length)
        {
            return;
        }
        var key = Trim(line[from..eq]);
        var text = Trim(line[textStart..]).Replace("\\n", "\n", StringComparison.Ordinal);
        table[key] = text;
    }

    private static string Trim(string s)
    {
        int a = 0, b = s.Length;
        while (a < b && IsSpace(s[a]))
        {
            a++;
        }
        while (b > a && IsSpace(s[b - 1]))
        {
            b--;
        }
        return s[a..b];
    }

    private static bool IsSpace(char c) => char.IsWhiteSpace(c) || c == '\uFEFF';

    private static string Lookup(Dictionary<string, string> table, string key, string missText)
    {
        if (key != null && table.TryGetValue(key, out var text))
        {
            return text;
        }
        VGLog.Error(missText + AppConst.language + " Key : " + key);
        return "";
    }

    private static byte[]? LoadStartUpTable()
    {
        if (!EngineHost.HasCurrent)
        {
            return null;
        }
        var resources = EngineHost.Current.Resources;
        var bytes = resources.LoadText("Language/" + AppConst.language);
        if (bytes == null && AppConst.language != FallbackLanguage)
        {
            // The application ships a start-up table per supported language; an unknown code still gets texts.
            VGLog.Error("no built-in start-up language table for '{0}'; using '{1}'", AppConst.language, FallbackLanguage);
            bytes = resources.LoadText("Language/" + FallbackLanguage);
        }
        if (bytes == null)
        {
            EngineHost.Current.Log.Write(LogType.Error, "the built-in start-up language table is missing; start-up texts are empty");
        }
        return bytes;
    }

    private static IEnumerator ParseAtEndOfFrame(byte[] bytes)
    {
        yield return new WaitForEndOfFrame();
        langDic = Parse(bytes);
        initComplate = true;
        complateAction?.Invoke();
    }
}
