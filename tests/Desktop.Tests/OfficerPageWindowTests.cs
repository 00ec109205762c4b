namespace Vorn.Desktop.Tests;

/// <summary>The client in the peer's world: the HUD's "Officers" button opens the officer page for the city's first officer.</summary>
public sealed class OfficerPageWindowTests : IDisposable
{
    private readonly InProcessPeer _peer = new();

    public void Dispose() => _peer.Dispose();

    [Fact]
    public void The_officers_button_shows_the_first_officer_of_the_peer_world()
    {
        using var x = new Xvfb();
        ClientProcess.InDataFolder(dir =>
        {
            var settings = _peer.WriteSettings(dir);
            var steps = Path.Combine(dir, "steps.txt");
            // "Officers" sits left of the world map button at the bottom right; the city is up well before frame 400.
            File.WriteAllText(steps, "400 click 956 667\n");
            var shot = Path.Combine(dir, "shot.png");
            var (code, log) = ClientProcess.Run(x.Display, "--settings", settings, "--input", steps, "--screenshot", shot,
                "--frames", "470", "--width", "1280", "--height", "720", "--data", OpeningStory.Seen(Path.Combine(dir, "data")));
            Assert.True(code == 0, log);
            var png = PngPixels.Read(shot);
            // The radar's first marker stands at the officer's attack: 86 of 100 for the world's first officer
            // (the sample officer without a game has 50), design (1410 + 230 x 0.86, 600) at 0.625.
            var marker = png.Pixel(1005, 375);
            Assert.True(marker.R > 200 && marker.G > 190 && marker.B > 150, $"attack marker {marker}");
            var sampleMarker = png.Pixel((int)((1410 + 230 * 0.5) * 0.625), 375);
            Assert.False(sampleMarker.R > 200 && sampleMarker.G > 190 && sampleMarker.B > 150, "the sample officer's marker");
        });
    }
}
