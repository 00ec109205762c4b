using System.Globalization;
using System.Numerics;

namespace Vorn.Desktop;

/// <summary>
/// Timed pointer steps read from a file, fed into the mouse's path in place of the real mouse (for screenshots
/// and benchmarks). One step a line, in window pixels: "FRAME click X Y", "FRAME drag X1 Y1 X2 Y2 FRAMES" (down,
/// an even move over FRAMES frames, up) or "FRAME wheel X Y STEPS"; "FRAME screenshot FILE" writes that
/// frame's picture to FILE; "#" starts a comment.
/// </summary>
public sealed class InputScript
{
    public enum Kind
    {
        Down,
        Move,
        Up,
        Wheel,
    }

    public readonly record struct Step(int Frame, Kind Kind, Vector2 Position, float Steps = 0);

    private readonly Dictionary<int, List<Step>> _byFrame = new();
    private readonly Dictionary<int, string> _shots = new();

    private InputScript(IEnumerable<Step> steps, IEnumerable<(int Frame, string Path)>? shots = null)
    {
        foreach (var (frame, path) in shots ?? [])
        {
            _shots[frame] = path;
        }
        foreach (var step in steps)
        {
            if (!_byFrame.TryGetValue(step.Frame, out var list))
            {
                _byFrame[step.Frame] = list = new List<Step>();
            }
            list.Add(step);
        }
    }

    /// <summary>The file a frame's picture goes to, or none.</summary>
    public string? ShotAt(int frame) => _shots.GetValueOrDefault(frame);

    /// <summary>The steps of one frame, in file order.</summary>
    public IReadOnlyList<Step> At(int frame) => _byFrame.TryGetValue(frame, out var list) ? list : [];

    public static InputScript Load(string path) => Parse(File.ReadAllLines(path), path);

    /// <summary>Reads the lines; a line that is not one of the three forms fails with its number.</summary>
    public static InputScript Parse(IEnumerable<string> lines, string name)
    {
        var steps = new List<Step>();
        var shots = new List<(int, string)>();
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            var hash = raw.IndexOf('#');
            var line = (hash < 0 ? raw : raw[..hash]).Trim();
            if (line.Length == 0)
            {
                continue;
            }
            var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                var frame = Int(f[0], 1);
                switch (f.Length > 1 ? f[1] : "")
                {
                    case "click" when f.Length == 4:
                        var at = new Vector2(Num(f[2]), Num(f[3]));
                        steps.Add(new Step(frame, Kind.Move, at));
                        steps.Add(new Step(frame, Kind.Down, at));
                        steps.Add(new Step(frame + 1, Kind.Up, at));
                        break;
                    case "drag" when f.Length == 7:
                        var from = new Vector2(Num(f[2]), Num(f[3]));
                        var to = new Vector2(Num(f[4]), Num(f[5]));
                        var frames = Int(f[6], 1);
                        steps.Add(new Step(frame, Kind.Move, from));
                        steps.Add(new Step(frame, Kind.Down, from));
                        for (var i = 1; i <= frames; i++)
                        {
                            steps.Add(new Step(frame + i, Kind.Move, Vector2.Lerp(from, to, (float)i / frames)));
                        }
                        steps.Add(new Step(frame + frames + 1, Kind.Up, to));
                        break;
                    case "screenshot" when f.Length == 3:
                        shots.Add((frame, f[2]));
                        break;
                    case "wheel" when f.Length == 5:
                        steps.Add(new Step(frame, Kind.Wheel, new Vector2(Num(f[2]), Num(f[3])), Num(f[4])));
                        break;
                    default:
                        throw new FormatException("expected FRAME click X Y, FRAME drag X1 Y1 X2 Y2 FRAMES, FRAME wheel X Y STEPS or FRAME screenshot FILE");
                }
            }
            catch (FormatException e)
            {
                throw new FormatException($"{name} line {number}: {e.Message}: '{raw}'");
            }
        }
        return new InputScript(steps, shots);
    }

    private static int Int(string text, int min) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min
            ? v
            : throw new FormatException($"'{text}' is not a whole number of at least {min}");

    private static float Num(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"'{text}' is not a number");
}
