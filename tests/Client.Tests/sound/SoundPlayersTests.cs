/*
 * Plays effects through SoundUtil and music through MusicManager, and compares the ordered calls
 * that a RecordingAudioDevice notes down. Clips are small WAV files built in memory and written
 * into packages. Asynchronous reads wait until Deliver releases them, which lets a test stop a
 * player or ask for another track while one is still being read. Both players keep static state,
 * so it is reset before and after each test.
 */
using System.Text;
using Vorn.Client.Tests.Resources;
using Vorn.Engine;
using Vorn.Engine.Tests.Assets;
using Vorn.Engine.Tests.Audio;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.Sound;

/// <summary>
/// The sound-effect player and the music on the recording device, with clips in real packages whose file reads
/// finish when the test releases them.
/// </summary>
public sealed class SoundPlayersTests : IDisposable
{
    private const string Click = "SoundEffect/click";
    private const string City = "Music/City/city";
    private const string World = "Music/WorldMap/world_low";

    private readonly PackageRig _rig = new();
    private readonly RecordingAudioDevice _device;
    private readonly MusicManager _music;

    /// <summary>
    /// The device is put on the host before the players are added, and the music object gets its
    /// AudioSource before its MusicManager.
    /// </summary>
    public SoundPlayersTests()
    {
        SoundUtil.ResetForTests();
        MusicManager.ResetForTests();
        _device = new RecordingAudioDevice(_rig.Engine.Host);
        _rig.Engine.Host.Audio = _device;
        // Two clips are broken on purpose: "bad" is plain text, and "cut" keeps only 60 bytes, a
        // 44-byte header and 16 of the 16000 data bytes it announces.
        WriteAudio("soundeffect", (Click, Wav(0.5)), ("SoundEffect/voice", Wav(2)), ("SoundEffect/bad", Encoding.UTF8.GetBytes("not audio")),
            ("SoundEffect/cut", Wav(1)[..60]));
        WriteAudio("music", (City, Wav(1)), (World, Wav(1)), ("Music/Battle/battle", Wav(1)));
        new GameObject(_rig.Engine.Host, "sounds").AddComponent<SoundUtil>();
        var musicObject = new GameObject(_rig.Engine.Host, MusicManager.ObjectName);
        musicObject.AddComponent<AudioSource>();
        _music = musicObject.AddComponent<MusicManager>();
    }

    public void Dispose()
    {
        SoundUtil.ResetForTests();
        MusicManager.ResetForTests();
        _rig.Dispose();
    }

    /// <summary>A PCM WAV of silence: 8000 Hz, mono, 16 bits.</summary>
    private static byte[] Wav(double seconds)
    {
        // Two bytes for each sample: 0.5 seconds are 4000 samples and 8000 bytes.
        var data = (int)(8000 * seconds) * 2;
        var b = new byte[44 + data];
        void Put(int at, string s) => Encoding.ASCII.GetBytes(s).CopyTo(b, at);
        void U32(int at, int v) => BitConverter.GetBytes(v).CopyTo(b, at);
        void U16(int at, short v) => BitConverter.GetBytes(v).CopyTo(b, at);
        // The RIFF size leaves out the first 8 bytes of the file, so it is 36 plus the data and
        // not 44.
        Put(0, "RIFF"); U32(4, 36 + data); Put(8, "WAVE");
        // The format block is 16 bytes long: PCM, one channel, 8000 samples and 16000 bytes a
        // second, 2 bytes a frame, 16 bits a sample.
        Put(12, "fmt "); U32(16, 16); U16(20, 1); U16(22, 1); U32(24, 8000); U32(28, 16000); U16(32, 2); U16(34, 16);
        Put(36, "data"); U32(40, data);
        return b;
    }

    // Resource paths keep the "ogg" suffix whatever the bytes are.
    private void WriteAudio(string package, params (string Path, byte[] Bytes)[] clips)
    {
        var fixture = new PackageFixture { Package = package };
        foreach (var (path, bytes) in clips)
        {
            fixture.Add(PackageManager.GetAssetName(path, "ogg"), "audio", path + ".ogg", bytes);
        }
        _rig.WriteFile(package, fixture.Build());
    }

    /// <summary>
    /// Releases reads until none is waiting, as a finished read may start another, and then runs
    /// two frames for the results to reach the players.
    /// </summary>
    private void Deliver()
    {
        while (_rig.WaitingReads > 0)
        {
            _rig.Release();
        }
        _rig.Frames(2);
    }

    private static Dictionary<string, AudioClip> Cache => SoundUtil.Instance!.audioDic;

    [Fact]
    public void Effects_play_on_their_sources_and_a_path_loads_once()
    {
        SoundUtil.PlaySound(Click, 0.5f);
        var clip = Cache[Click];
        SoundUtil.PlaySound(Click, 1f);
        SoundUtil.PlaySoundLoop(Click, 0.25f);
        SoundUtil.PlaySoundGuide("SoundEffect/voice", 2f);
        // A missing path is passed over: no call on the device, no cache entry and no logged
        // error.
        SoundUtil.PlaySound("SoundEffect/missing", 1f);

        // The guide volume of 2 reaches the device as 1.
        Assert.Equal(["play assets/build/soundeffect/click.ogg loop=False volume=0.5", "play assets/build/soundeffect/click.ogg loop=False volume=1",
                "play assets/build/soundeffect/click.ogg loop=True volume=0.25", "play assets/build/soundeffect/voice.ogg loop=False volume=1"],
            _device.Calls);
        Assert.Same(clip, Cache[Click]);
        Assert.Equal([Click, "SoundEffect/voice"], Cache.Keys.Order());
        Assert.Equal(0.5f, clip.length);
        Assert.Empty(_rig.Errors);

        _rig.Engine.Time.Advance(1); // the one-shot (0.5 s) ended; the loop and the 2 s voice go on
        _rig.Engine.Frames(1);
        _device.Calls.Clear();
        SoundUtil.Stop();
        Assert.Equal(["stop " + clip.name, "stop assets/build/soundeffect/voice.ogg"], _device.Calls);
        SoundUtil.Release();
        Assert.Empty(Cache);
        // Skip(2) passes over the two stop calls. The unloads are sorted because their order is
        // not part of what is tested.
        Assert.Equal(["unload " + clip.name, "unload assets/build/soundeffect/voice.ogg"], _device.Calls.Skip(2).Order());
    }

    [Fact]
    public void An_asynchronous_effect_plays_when_delivered_and_a_delivery_without_a_clip_caches_nothing()
    {
        SoundUtil.PlaySoundAsync(Click, 0.7f);
        SoundUtil.PlaySoundAsync("SoundEffect/missing", 1f);
        // Nothing may sound before the read is delivered, not even for the path that exists.
        Assert.Empty(_device.Calls);
        Deliver();
        Assert.Equal(["play assets/build/soundeffect/click.ogg loop=False volume=0.7"], _device.Calls);
        Assert.Equal([Click], Cache.Keys);
        SoundUtil.PlaySoundAsync(Click, 0.1f); // cached: at once
        Assert.Equal(2, _device.Calls.Count);
        SoundUtil.PlaySoundAsync("", 1f); // the facade reports the empty path and delivers nothing
        Assert.Equal(2, _device.Calls.Count);
        Assert.False(Cache.ContainsKey(""));
    }

    [Theory]
    [InlineData("SoundEffect/bad")]
    [InlineData("SoundEffect/cut")]
    public void Bytes_that_are_not_a_whole_clip_log_one_error_and_play_nothing(string path)
    {
        // The clip is asked for in both ways, yet only one error may name it: the second request
        // must not log it again.
        SoundUtil.PlaySound(path, 1);
        SoundUtil.PlaySoundAsync(path, 1);
        Deliver();
        Assert.Empty(_device.Calls);
        Assert.Empty(Cache);
        var asset = PackageManager.GetAssetName(path, "ogg");
        Assert.Single(_rig.Errors, e => e.Contains(asset, StringComparison.Ordinal));
    }

    [Fact]
    public void Music_starts_once_per_kind_again_after_stop_and_a_track_after_stop_does_not_play()
    {
        _music.PlayCity();
        _music.PlayCity();
        // Neither the second PlayCity nor this scene starts anything beyond the one city track.
        _music.PlayScene(3);
        Deliver();
        Assert.Equal(["play assets/build/music/city/city.ogg loop=True volume=1"], _device.Calls);
        Assert.Equal(MusicManager.CITY_TYPE, _music.curType);

        _music.Stop();
        // Stop sets the kind back to 0; without that, the next PlayCity would count as already
        // playing.
        Assert.Equal((0, false), (_music.curType, _music.isPlaying));
        _music.PlayCity(); // cached by the package: delivered at once
        Assert.Equal("play assets/build/music/city/city.ogg loop=True volume=1", _device.Calls[^1]);

        _device.Calls.Clear();
        _music.PlayScene(1);
        // Stopped while the world track is still being read, so its late arrival must not start
        // it. The only call left is the stop of the city track.
        _music.Stop();
        Deliver();
        Assert.Equal(["stop assets/build/music/city/city.ogg"], _device.Calls);
    }

    [Fact]
    public void Only_the_latest_request_plays_and_a_late_earlier_track_is_unloaded()
    {
        // The world track is played once first so that its package holds it; the second request
        // for it can then overtake the city track.
        _music.PlayScene(1);
        Deliver();
        _music.PlayScene(0); // the city track is not read yet
        _music.PlayScene(1); // the world track is: it plays at once
        Deliver();           // then the city track arrives

        Assert.Equal(MusicManager.WORLD_TYPE, _music.curType);
        // Clip names are asset names in lower case, so the folder in front and the suffix are cut
        // off and case is ignored.
        Assert.Equal(World, _music.audioClip!.name["assets/build/".Length..^".ogg".Length], StringComparer.OrdinalIgnoreCase);
        // The late city track is not wanted any more, so it is unloaded instead of being kept or
        // played.
        Assert.Equal("unload assets/build/music/city/city.ogg", _device.Calls[^1]);
        Assert.True(_music.audioSource!.isPlaying);
    }

    [Fact]
    public void A_scene_load_stops_both_players_and_empties_the_cache()
    {
        new GameObject(_rig.Engine.Host, SceneLoader.ObjectName).AddComponent<SceneLoader>();
        _music.PlayCity();
        Deliver();
        SoundUtil.PlaySoundLoop(Click, 1);
        _device.Calls.Clear();

        SceneLoader.Find()!.LoadScene("city_base_main");

        // For each player the stop comes before the unload, and the music goes before the effects.
        // Only the first four calls are compared, so later ones from the scene load do not matter.
        Assert.Equal(["stop assets/build/music/city/city.ogg", "unload assets/build/music/city/city.ogg",
            "stop assets/build/soundeffect/click.ogg", "unload assets/build/soundeffect/click.ogg"], _device.Calls.Take(4));
        Assert.Empty(Cache);
        Assert.Equal((0, null), (_music.curType, _music.audioClip));
    }

    [Fact]
    public void A_button_click_plays_its_sound_item_on_a_voice_of_its_own()
    {
        var host = _rig.Engine.Host;
        host.UI.Packages.AddPackage("UI/common");
        var button = (UIButton)host.UI.Packages.CreateObject("common", "Button_common")!;
        host.UIRoot.AddChild(button);
        // Pointer events take global coordinates, so the middle of the button is converted first.
        var centre = button.LocalToGlobal(button.Size / 2);

        // The second click follows with no frame between, and no stop call may appear: the first
        // sound is left to ring on.
        for (var i = 0; i < 2; i++)
        {
            host.UIRoot.PointerDown(0, centre);
            host.UIRoot.PointerUp(0, centre);
        }

        Assert.Equal(["one-shot pkg://common/Sounds_UI_Click volume=1", "one-shot pkg://common/Sounds_UI_Click volume=1"], _device.Calls);
    }
}
