/*
 * Opens a clip's encoded bytes as a looping raylib music stream and owns the unmanaged memory that
 * goes with it. Open copies the data and the file type out of the managed heap, and Dispose
 * releases the stream and both copies together.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Vorn.Engine;

namespace Vorn.Desktop.Audio;

/// <summary>A music stream and the native copy of the bytes it reads while it plays.</summary>
internal sealed unsafe class MusicStream : IDisposable
{
    private nint _bytes;
    private nint _type;

    private MusicStream(AudioClip clip, Music music, nint bytes, nint type)
    {
        Clip = clip;
        Music = music;
        _bytes = bytes;
        _type = type;
    }

    public AudioClip Clip { get; }

    public Music Music { get; }

    public static MusicStream? Open(AudioClip clip)
    {
        var data = clip.EncodedBytes;
        // An empty clip still gets a one-byte block, while the length given to raylib stays the
        // real one, 0.
        var bytes = Marshal.AllocHGlobal(Math.Max(1, data.Length));
        Marshal.Copy(data, 0, bytes, data.Length);
        var type = Marshal.StringToHGlobalAnsi(RaylibAudioDevice.FileType(clip));
        var music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)bytes, data.Length);
        if (!Raylib.IsMusicValid(music))
        {
            Marshal.FreeHGlobal(bytes);
            Marshal.FreeHGlobal(type);
            return null;
        }
        music.Looping = true;
        return new MusicStream(clip, music, bytes, type);
    }

    public void Dispose()
    {
        // Zero marks a stream already disposed, so a second call frees nothing twice.
        if (_bytes == 0)
        {
            return;
        }
        Raylib.StopMusicStream(Music);
        // The stream decodes from _bytes while it plays, so it is unloaded before that memory is
        // freed.
        Raylib.UnloadMusicStream(Music);
        Marshal.FreeHGlobal(_bytes);
        Marshal.FreeHGlobal(_type);
        _bytes = _type = 0;
    }
}
