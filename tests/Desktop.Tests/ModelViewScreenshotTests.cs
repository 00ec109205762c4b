namespace Vorn.Desktop.Tests;

/// <summary>
/// Things that move on their own, shot twice a few frames apart in a 1280 x 720 window: the officer page's turning
/// model in its view beside the radar, and the city's windmill and belt.
/// </summary>
public class ModelViewScreenshotTests
{
    private static PngPixels Shoot(Xvfb x, int frames, params string[] show)
    {
        PngPixels? png = null;
        ClientProcess.InDataFolder(dir =>
        {
            var shot = Path.Combine(dir, "shot.png");
            var (code, log) = ClientProcess.Run(x.Display, [.. show, "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--width", "1280", "--height", "720", "--data", dir]);
            Assert.True(code == 0, log);
            Assert.DoesNotContain("[Error]", log);
            png = PngPixels.Read(shot);
        });
        return png!;
    }

    private static int Changed(PngPixels a, PngPixels b, int x0, int y0, int x1, int y1) =>
        a.Region(x0, y0, x1, y1).Zip(b.Region(x0, y0, x1, y1)).Count(p => PngPixels.Distance(p.First, p.Second) > 40);

    [Fact]
    public void The_officer_turns_in_its_view_over_the_backdrop_beside_the_filled_radar()
    {
        using var x = new Xvfb();
        var first = Shoot(x, 40, "--show-page", "officer");
        var later = Shoot(x, 50, "--show-page", "officer");
        // The view: design (264, 250) to (984, 1030), at 0.625.
        const int vx0 = 165, vy0 = 156, vx1 = 615, vy1 = 644;
        // The model's legs and boots are darker than anything of the backdrop.
        var dark = first.Region(vx0, vy0, vx1, vy1).Count(p => Math.Max(p.R, Math.Max(p.G, p.B)) < 50);
        Assert.True(dark > 1000, $"{dark} dark pixels of the model in the view");
        // The backdrop is the page's own picture under the view, not the render's clear colour.
        var corner = first.Pixel(vx0 + 4, vy0 + 4);
        Assert.True(PngPixels.Distance(corner, first.Pixel(vx0 - 6, vy0 + 4)) < 30, $"the view's corner {corner} against the page beside it");
        // Ten frames on the model has turned 20 degrees; nothing else on the page moves any more.
        Assert.True(Changed(first, later, vx0, vy0, vx1, vy1) > 2000, "the model did not turn");
        Assert.Equal(0, Changed(first, later, 640, 0, 1280, 720));
        // The radar's fill at the chart's centre (design 1410, 600).
        var fill = first.Pixel(881, 375);
        Assert.True(fill.R > 180 && fill.G > 130 && fill.B < 110, $"radar centre {fill}");
    }

    [Fact]
    public void The_city_windmill_turns_and_its_belt_runs()
    {
        using var x = new Xvfb();
        var first = Shoot(x, 30, "--show-scene", "city_base_main");
        var later = Shoot(x, 45, "--show-scene", "city_base_main");
        Assert.True(Changed(first, later, 60, 520, 300, 680) > 500, "the blades did not turn");
        Assert.True(Changed(first, later, 480, 645, 1020, 684) > 5000, "the belt's stripes did not run");
        // The buildings behind stand still.
        Assert.Equal(0, Changed(first, later, 0, 0, 1280, 340));
    }
}
