namespace Vorn.Desktop.Tests;

/// <summary>The battle scene in a real window: its board of hex cells with the star, and a mouse drag that pans it.</summary>
public class BattleBoardWindowTests
{
    private const int Width = 960;
    private const int Height = 540;

    // The cells' light tops and the star, as the placeholder models shade them.
    private static readonly byte[] CellTop = [176, 160, 115];
    private static readonly byte[] Star = [225, 183, 36];

    /// <summary>Runs --show-scene BattleScene to its screenshot, with timed pointer steps when given.</summary>
    private static PngPixels Shoot(string? steps)
    {
        using var x = new Xvfb();
        PngPixels? png = null;
        ClientProcess.InDataFolder(dir =>
        {
            Directory.CreateDirectory(dir);
            var shot = Path.Combine(dir, "board.png");
            var args = new List<string> { "--show-scene", "BattleScene", "--screenshot", shot, "--frames", "45", "--width", $"{Width}", "--height", $"{Height}", "--data", dir };
            if (steps != null)
            {
                var file = Path.Combine(dir, "steps.txt");
                File.WriteAllText(file, steps);
                args.AddRange(["--input", file]);
            }
            var (code, log) = ClientProcess.Run(x.Display, args.ToArray());
            Assert.True(code == 0, log);
            Assert.DoesNotContain("[Error]", log);
            png = PngPixels.Read(shot);
        });
        return png!;
    }

    // How many pixels are near the colour, and their mean x.
    private static (int Count, double MeanX) Find(PngPixels png, byte[] colour)
    {
        var (count, sumX) = (0, 0.0);
        for (var i = 0; i < png.Width * png.Height; i++)
        {
            var p = png.Pixels.AsSpan(i * png.Channels, 3);
            if (Math.Abs(p[0] - colour[0]) < 10 && Math.Abs(p[1] - colour[1]) < 10 && Math.Abs(p[2] - colour[2]) < 10)
            {
                count++;
                sumX += i % png.Width;
            }
        }
        return (count, count == 0 ? 0 : sumX / count);
    }

    [Fact]
    public void The_board_shows_its_cells_and_star_and_a_mouse_drag_pans_it()
    {
        var still = Shoot(null);
        var cells = Find(still, CellTop);
        var star = Find(still, Star);
        Assert.InRange(cells.Count, Width * Height / 12, Width * Height / 2);
        Assert.InRange(cells.MeanX, Width * 0.4, Width * 0.6);
        Assert.True(star.Count > 50, $"the star shows ({star.Count} pixels)");

        // A drag of 150 pixels to the left, in ten frames, well before the screenshot.
        var dragged = Shoot($"10 drag {Width / 2} {Height / 2} {Width / 2 - 150} {Height / 2} 10\n");
        var moved = Find(dragged, CellTop);
        Assert.InRange(cells.MeanX - moved.MeanX, 100, 400);
        Assert.True(Find(dragged, Star).Count > 50, "the star moves with the board");
    }
}
