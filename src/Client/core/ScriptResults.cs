using System.Globalization;

namespace Vorn.Game;

/// <summary>
/// How the client reads what a script function returned: the first result only; numbers through their text in
/// the invariant culture; false, 0 or 0.0 when there is no result or it is not of the kind asked for.
/// </summary>
public static class ScriptResults
{
    public static bool Bool(object?[]? results) => First(results) is true;

    public static int Int(object?[]? results) =>
        Text(results) is { } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public static float Float(object?[]? results) =>
        Text(results) is { } text && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0f;

    /// <summary>The first result as text, or none.</summary>
    public static string? Text(object?[]? results) => First(results) switch
    {
        null => null,
        string s => s,
        bool => null,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        var other => other.ToString(),
    };

    private static object? First(object?[]? results) => results is { Length: > 0 } ? results[0] : null;
}
