using System.Security.Cryptography;
using System.Text;

namespace Vorn.Engine;

public sealed partial class EngineHost
{
    private string? _deviceUniqueIdentifier;

    /// <summary>
    /// A stable identifier of this device and user: 40 lower-case hexadecimal digits, the same on every run.
    /// On the desktop it is a digest of the machine id (or the machine's name) and the user's name.
    /// </summary>
    public string DeviceUniqueIdentifier => _deviceUniqueIdentifier ??= Options.DeviceUniqueIdentifier ?? DeriveDeviceId();

    private static string DeriveDeviceId()
    {
        var machine = Environment.MachineName;
        try
        {
            if (File.Exists("/etc/machine-id"))
            {
                machine = File.ReadAllText("/etc/machine-id").Trim();
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(machine + "/" + Environment.UserName)));
    }
}
