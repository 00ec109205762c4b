/*
 * Holds a colour as four bytes and converts it to and from text. Parse tries a fixed set of names
 * first, then hex digits, and gives null for anything else, while ToString writes the eight-digit
 * hex form that Parse can read back.
 */
using System.Globalization;

namespace Vorn.Engine.UI;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct UIColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly UIColor White = new(255, 255, 255);
    public static readonly UIColor Black = new(0, 0, 0);
    public static readonly UIColor Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Scales the present alpha instead of replacing it: A = 200 with 0.5 gives 100. The clamp
    /// comes before the cast so that a factor above 1 stops at 255.
    /// </summary>
    public UIColor WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(A * alpha), 0, 255) };

    /// <summary>Reads "#RRGGBB", "#RRGGBBAA" or a few colour names; anything else gives null.</summary>
    public static UIColor? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        text = text.Trim();
        switch (text.ToLowerInvariant())
        {
            case "white": return White;
            case "black": return Black;
            case "red": return new UIColor(255, 0, 0);
            case "green": return new UIColor(0, 255, 0);
            case "blue": return new UIColor(0, 0, 255);
            case "yellow": return new UIColor(255, 255, 0);
            case "grey" or "gray": return new UIColor(128, 128, 128);
            case "clear": return Clear;
        }
        // The lengths count the '#', so only six or eight digits pass.
        if (text[0] != '#' || (text.Length != 7 && text.Length != 9)
            || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return null;
        }
        // Each cast keeps the low eight bits: "#FF8000" gives R 255, G 128, B 0, and alpha stays
        // at its default of 255.
        return text.Length == 7
            ? new UIColor((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new UIColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
