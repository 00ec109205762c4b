/*
 * Converts integers between the machine's own byte order and a fixed one, by reversing the bytes
 * only when the two differ. The overloads are stateless and differ only in the integer type.
 * Because reversing twice restores the value, the same method serves both before writing a value
 * and after reading it.
 */
namespace Stavix;

/// <summary>Integer byte-order helpers: big-endian and little-endian forms of 16-, 32- and 64-bit values.</summary>
public class Converter
{
    /// <summary>
    /// On a little-endian machine 0x1234 becomes 0x3412, and the int 1 becomes 0x01000000. A signed
    /// result can change sign: the short 128 (0x0080) becomes -32768 (0x8000), so a converted value
    /// is for storing, not for arithmetic.
    /// </summary>
    public static short GetBigEndian(short value) => BitConverter.IsLittleEndian ? System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(value) : value;
    public static ushort GetBigEndian(ushort value) => BitConverter.IsLittleEndian ? System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(value) : value;
    public static int GetBigEndian(int value) => BitConverter.IsLittleEndian ? System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(value) : value;
    public static uint GetBigEndian(uint value) => BitConverter.IsLittleEndian ? System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(value) : value;
    public static long GetBigEndian(long value) => BitConverter.IsLittleEndian ? System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(value) : value;
    public static ulong GetBigEndian(ulong value) => BitConverter.IsLittleEndian ? System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(value) : value;

    /// <summary>
    /// The mirror case: little-endian machines return the value untouched, big-endian ones reverse
    /// it.
    /// </summary>
    public static short GetLittleEndian(short value) => BitConverter.IsLittleEndian ? value : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(value);
    public static ushort GetLittleEndian(ushort value) => BitConverter.IsLittleEndian ? value : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(value);
    public static int GetLittleEndian(int value) => BitConverter.IsLittleEndian ? value : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(value);
    public static uint GetLittleEndian(uint value) => BitConverter.IsLittleEndian ? value : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(value);
    public static long GetLittleEndian(long value) => BitConverter.IsLittleEndian ? value : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(value);
    public static ulong GetLittleEndian(ulong value) => BitConverter.IsLittleEndian ? value : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(value);
}
