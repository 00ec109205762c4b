using System.Globalization;
using Stavix;
using Vorn.Engine;

/// <summary>
/// The device services the scripts reach: the free space of the storage that holds the data folder, the
/// clipboard, and a time stamp rendered in the game server's time zone. On the desktop the clipboard is the
/// window's (in memory when headless) and the time zone comes from the system's tzdata.
/// </summary>
public class PGameTools
{
    public const string ZoneTimeFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The application's own Android class; the desktop has none, so nothing names it.</summary>
    public static readonly string GameToolsJavaClassName = "";

    /// <summary>The bytes the user may still write on the file system of the data folder.</summary>
    public static ulong GetStorageSize() => EngineHost.Current.Storage.AvailableBytes(Util.DataPath);

    public static void CopyToClipBoard(string text) => EngineHost.Current.Clipboard.SetText(text ?? "");

    /// <summary>The clipboard's text; nothing, or the text "null", gives the empty text.</summary>
    public static string GetTextFromClipBoard()
    {
        var text = EngineHost.Current.Clipboard.GetText();
        return text == null || text == "null" ? "" : text;
    }

    /// <summary>
    /// The moment <paramref name="milliseconds"/> after the Unix epoch as a local date-time of the server's time
    /// zone (<see cref="AppConst.TimeZoneCode"/>); an unknown zone is logged and gives the empty text.
    /// </summary>
    public static string SwitchZoneTime(long milliseconds)
    {
        var code = AppConst.TimeZoneCode;
        TimeZoneInfo zone;
        try
        {
            zone = TimeZoneInfo.FindSystemTimeZoneById(code);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException or ArgumentException)
        {
            VGLog.Error("SwitchZoneTime: unknown time zone \"{0}\": {1}", code, e.Message);
            return "";
        }
        DateTimeOffset instant;
        try
        {
            instant = DateTimeOffset.FromUnixTimeMilliseconds(milliseconds);
        }
        catch (ArgumentOutOfRangeException)
        {
            VGLog.Error("SwitchZoneTime: {0} ms is outside the calendar", milliseconds);
            return "";
        }
        return TimeZoneInfo.ConvertTime(instant, zone).ToString(ZoneTimeFormat, CultureInfo.InvariantCulture);
    }
}
