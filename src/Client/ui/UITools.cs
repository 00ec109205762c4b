using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Vorn.Engine;

/// <summary>UI helper functions; so far the digests and the install id that the game-server login sends.</summary>
public class UITools
{
    public const string InstallIdKey = "INSTALLID";

    /// <summary>The MD5 digest of the UTF-8 bytes of a text as 32 lower-case hexadecimal digits.</summary>
    public static string MD5Encode(string originString) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(originString ?? string.Empty)));

    /// <summary>The digest of the text followed by the local time now as "yyyyMMddHHmmss".</summary>
    public static string MD5WithCurrentTime(string originString) =>
        MD5Encode((originString ?? string.Empty) + DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));

    /// <summary>The install id: made once from the system id and the time, then kept in the preferences.</summary>
    public static string InstallID
    {
        get
        {
            var prefs = EngineHost.Current.Prefs;
            var id = prefs.GetString(InstallIdKey);
            if (id.Length > 0)
            {
                return id;
            }
            id = MD5WithCurrentTime(VornSession.GetSystemId());
            prefs.SetString(InstallIdKey, id);
            return id;
        }
    }
}
