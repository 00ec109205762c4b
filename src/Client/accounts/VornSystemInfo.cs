using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Vorn.Engine;

/// <summary>Two device queries: the device's IPv4 address and its model.</summary>
public static class VornSystemInfo
{
    /// <summary>One network interface as the walk sees it: whether it carries IPv4 and its unicast addresses in order.</summary>
    public readonly record struct Interface(bool SupportsIPv4, IReadOnlyList<IPAddress> Unicast);

    private static Func<IEnumerable<Interface>>? _interfaces;

    /// <summary>The device's interfaces in the platform's order; tests put their own in.</summary>
    internal static Func<IEnumerable<Interface>> Interfaces
    {
        get => _interfaces ?? Platform;
        set => _interfaces = value;
    }

    /// <summary>The last IPv4 address of the interfaces that carry IPv4, or "0.0.0.0".</summary>
    public static string GetIP()
    {
        var last = "0.0.0.0";
        foreach (var item in Interfaces())
        {
            if (!item.SupportsIPv4 || item.Unicast.Count == 0)
            {
                continue;
            }
            foreach (var address in item.Unicast)
            {
                if (address.AddressFamily == AddressFamily.InterNetwork)
                {
                    last = address.ToString();
                }
            }
        }
        return last;
    }

    public static string GetKochavaDeviceInfo() => EngineHost.Current.DeviceModel;

    internal static void ResetForTests() => _interfaces = null;

    private static IEnumerable<Interface> Platform()
    {
        NetworkInterface[] all;
        try
        {
            all = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException e)
        {
            VGLog.Error("the network interfaces cannot be listed: " + e.Message);
            yield break;
        }
        foreach (var item in all)
        {
            yield return new Interface(item.Supports(NetworkInterfaceComponent.IPv4),
                item.GetIPProperties().UnicastAddresses.Select(u => u.Address).ToArray());
        }
    }
}
