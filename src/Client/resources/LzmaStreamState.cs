using System.Runtime.InteropServices;

/// <summary>liblzma's coder state (lzma_stream) as it lies in memory on a 64-bit system; all zero is its start value.</summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct LzmaStreamState
{
    public byte* next_in;
    public nuint avail_in;
    public ulong total_in;
    public byte* next_out;
    public nuint avail_out;
    public ulong total_out;
    public nint allocator;
    public nint @internal;
    public nint reserved_ptr1;
    public nint reserved_ptr2;
    public nint reserved_ptr3;
    public nint reserved_ptr4;
    public ulong seek_pos;
    public ulong reserved_int2;
    public nuint reserved_int3;
    public nuint reserved_int4;
    public int reserved_enum1;
    public int reserved_enum2;
}
