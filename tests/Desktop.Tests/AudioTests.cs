namespace Vorn.Desktop.Tests;

/// <summary>
/// The client and the test peer as processes under Xvfb: with ALSA's null device the city music plays as
/// raylib reports it; with no device there is one warning and the city is reached all the same.
/// </summary>
public class AudioTests
{
    // Enough frames for the unpack, the login chain and the city scene on a slow machine.
    private const string Frames = "600";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_city_is_reached_with_its_music_or_without_a_device_with_one_warning(bool nullDevice)
    {
        using var x = new Xvfb();
        using var peer = PeerProcess.StartWith("--settings", Path.Combine(AppContext.BaseDirectory, "world.json"),
            "--update-root", Path.Combine(AppContext.BaseDirectory, "update"));
        ClientProcess.InDataFolder(dir =>
        {
            var home = Path.Combine(dir, "home");
            Directory.CreateDirectory(home);
            if (nullDevice)
            {
                File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type null }\n");
            }
            var settings = ClientSettings.Write(dir, peer.WebUrl, peer.GamePort.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var env = new Dictionary<string, string?> { ["HOME"] = home };

            var (code, output) = ClientProcess.Run(x.Display, env, "--data", OpeningStory.Seen(Path.Combine(dir, "data")), "--settings", settings,
                "--width", "640", "--height", "360", "--screenshot", Path.Combine(dir, "shot.png"), "--frames", Frames);

            Assert.True(code == 0, output);
            Assert.Contains("change scene index = 0", output);
            var lines = output.Split('\n');
            if (nullDevice)
            {
                Assert.Contains("[Log] audio device open", lines);
                Assert.Contains("[Log] audio playing assets/build/music/city/city.ogg", lines);
            }
            else
            {
                Assert.Single(lines, l => l.Contains("sounds are off", StringComparison.Ordinal));
                var after = lines.SkipWhile(l => !l.Contains("sounds are off", StringComparison.Ordinal)).Skip(1);
                Assert.DoesNotContain(after, l => l.Contains("AUDIO:", StringComparison.Ordinal) || l.Contains("WAVE:", StringComparison.Ordinal));
            }
        });
    }
}
