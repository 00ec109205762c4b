namespace Vorn.Client.Tests.WorldMap;

/// <summary>A tiny PCM WAV of silence (8000 Hz, mono, 16 bits) for sound clips the tests cache.</summary>
internal static class TestWav
{
    public static byte[] Short()
    {
        var b = new byte[44 + 16];
        void Put(int at, string s) => System.Text.Encoding.ASCII.GetBytes(s).CopyTo(b, at);
        void U32(int at, int v) => BitConverter.GetBytes(v).CopyTo(b, at);
        void U16(int at, short v) => BitConverter.GetBytes(v).CopyTo(b, at);
        Put(0, "RIFF"); U32(4, 36 + 16); Put(8, "WAVE");
        Put(12, "fmt "); U32(16, 16); U16(20, 1); U16(22, 1); U32(24, 8000); U32(28, 16000); U16(32, 2); U16(34, 16);
        Put(36, "data"); U32(40, 16);
        return b;
    }
}
