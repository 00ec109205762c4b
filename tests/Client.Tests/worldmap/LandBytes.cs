using Vorn.Client.Tests.Net;
using Vorn.Net;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>Hand-written message bodies: one field a line, its bytes in hex, then "//" and what they mean.</summary>
internal static class LandBytes
{
    public static byte[] Body(string fixture) => fixture.Split('\n')
        .SelectMany(line => Hex.Bytes(line.Split("//")[0]))
        .ToArray();

    /// <summary>A received message of that body, read past its status byte as the connection leaves it.</summary>
    public static CNetMessage Message(int id, byte[] body)
    {
        var msg = new CNetMessage();
        msg.ConvertBytes(Hex.Received(id, 0, "00").Concat(body).ToArray());
        msg.ReadByte();
        return msg;
    }

    public static CNetMessage Message(string fixture, int id = 3001) => Message(id, Body(fixture));
}
