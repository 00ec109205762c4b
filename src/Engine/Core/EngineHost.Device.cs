using System.Security.Cryptography;

namespace Vorn.Engine;

public sealed partial class EngineHost
{
    private string? _deviceUniqueIdentifier;
    private string? _deviceModel;

    /// <summary>
    /// A stable identifier of this device: 40 lower-case hexadecimal digits, the same on every run. On the
    /// desktop it is made at random at the first start and kept in the persistent data folder.
    /// </summary>
    public string DeviceUniqueIdentifier => _deviceUniqueIdentifier ??= Options.DeviceUniqueIdentifier ?? DeriveDeviceId();

    /// <summary>The device's model: the firmware's product name, or "Linux PC" when it names none.</summary>
    public string DeviceModel => _deviceModel ??= ReadDeviceModel();

    private static string ReadDeviceModel()
    {
        try
        {
            const string productName = "/sys/class/dmi/id/product_name";
            var name = File.Exists(productName) ? File.ReadAllText(productName).Trim() : "";
            return name.Length > 0 && !name.Any(char.IsControl) ? name : "Linux PC";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "Linux PC";
        }
    }

    public const string DeviceIdFile = "device_id";

    // One data folder is one device: 40 random hexadecimal digits made at the first start and kept there, so
    // that nothing of the machine itself is sent. A kept id that is not 40 such digits is made anew.
    private string DeriveDeviceId()
    {
        var path = Path.Combine(Paths.PersistentDataPath, DeviceIdFile);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is var kept && IsDeviceId(kept))
            {
                return kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write(LogType.Warning, "the device id cannot be read (" + e.Message + "); a new one is made");
        }
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(20));
        try
        {
            Directory.CreateDirectory(Paths.PersistentDataPath);
            var temp = path + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write(LogType.Error, "the device id cannot be kept (" + e.Message + "); it lasts for this run only");
        }
        return id;
    }

    private static bool IsDeviceId(string text) => text.Length == 40 && text.All(c => char.IsAsciiHexDigitLower(c) || char.IsAsciiDigit(c));
}
