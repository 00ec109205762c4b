using System.Globalization;

namespace Vorn.Client.Tests.Net;

/// <summary>Byte fixtures written as hex pairs; spaces and "|" separate fields for the reader's eye.</summary>
internal static class Hex
{
    public static byte[] Bytes(string hex)
    {
        var digits = new string(hex.Where(Uri.IsHexDigit).ToArray());
        if (digits.Length % 2 != 0)
        {
            throw new ArgumentException("odd number of hex digits: " + hex);
        }
        var bytes = new byte[digits.Length / 2];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = byte.Parse(digits.AsSpan(2 * i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        }
        return bytes;
    }

    public static string Of(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes);

    /// <summary>A received frame without its length field: "VORN", the id, the session id, then the body.</summary>
    public static byte[] Received(int id, int session, string body)
    {
        var head = Bytes("56 4F 52 4E") // "VORN"
            .Concat(BigEndian(id))
            .Concat(BigEndian(session));
        return head.Concat(Bytes(body)).ToArray();
    }

    private static byte[] BigEndian(int value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];
}
