/*
 * Packs a one-object prefab and its WAV clip into an in-memory package, loads and instantiates it,
 * then toggles the audio source and compares the calls that reach a recording device. The device
 * replaces the host's audio before the object is made, so a call made during instantiation would
 * be recorded too. The prefab names its clip by package entry, so the clip's length also shows
 * that the reference was resolved.
 */
using System.Text;
using Vorn.Engine.Tests.Assets;

namespace Vorn.Engine.Tests.Audio;

/// <summary>An audio source from package data: its clip entry, loop and volume, switched on and off by its enabled flag.</summary>
public sealed class AudioSourceTests
{
    private const string Template = """
        { "name": "loop", "components": [ { "type": "AudioSource", "fields": {
            "clip": { "entry": "loop.wav" }, "loop": true, "volume": 0.5, "playOnAwake": true, "enabled": false } } ] }
        """;

    /// <summary>
    /// Builds a 44-byte header followed by silent 16-bit mono samples at 8000 Hz. For 8000 samples
    /// that is 16000 data bytes, or one second, which is the clip length asserted below.
    /// </summary>
    private static byte[] Wav(int samples)
    {
        var b = new byte[44 + samples * 2];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        BitConverter.GetBytes(36 + samples * 2).CopyTo(b, 4);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BitConverter.GetBytes(16).CopyTo(b, 16);
        BitConverter.GetBytes((short)1).CopyTo(b, 20);
        BitConverter.GetBytes((short)1).CopyTo(b, 22);
        BitConverter.GetBytes(8000).CopyTo(b, 24);
        BitConverter.GetBytes(16000).CopyTo(b, 28);
        BitConverter.GetBytes((short)2).CopyTo(b, 32);
        BitConverter.GetBytes((short)16).CopyTo(b, 34);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BitConverter.GetBytes(samples * 2).CopyTo(b, 40);
        return b;
    }

    [Fact]
    public void A_source_switched_off_in_the_data_plays_its_loop_when_enabled_and_falls_silent_when_disabled()
    {
        using var engine = new TestEngine();
        var device = new RecordingAudioDevice(engine.Host);
        engine.Host.Audio = device;
        var fixture = new PackageFixture { Package = "scene" };
        fixture.Add("assets/build/loop.prefab", "template", "loop.prefab", Template, "loop.wav");
        fixture.Add("assets/build/loop.wav", "audio", "loop.wav", Wav(8000));
        var template = AssetBundle.LoadFromMemory(fixture.Build(), "scene").LoadAsset<GameObject>("assets/build/loop.prefab")!;

        var source = GameObject.Instantiate(template).GetComponent<AudioSource>()!;
        // The frame gives a wrongly started source time to show itself: playOnAwake is true, but
        // the disabled flag must win.
        engine.Frames(1);
        Assert.Empty(device.Calls);
        Assert.Equal((1f, true), (source.clip!.length, source.loop));

        source.enabled = true;
        Assert.True(source.isPlaying);
        source.enabled = false;

        Assert.False(source.isPlaying);
        Assert.Equal(["play loop.wav loop=True volume=0.5", "stop loop.wav"], device.Calls);
    }
}
