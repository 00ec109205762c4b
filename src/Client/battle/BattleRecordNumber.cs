using System.Globalization;

/// <summary>
/// The numbers of a battle record, which arrive as decimal text: whole numbers as signed 32-bit values,
/// decimals as finite single-precision values, both read with the invariant culture.
/// </summary>
public static class BattleRecordNumber
{
    public static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>The whole number of a checked record's field; 0 where there is none.</summary>
    public static int Int(string? text) => TryInt(text, out var value) ? value : 0;

    /// <summary>The decimal of a checked record's field; 0 where there is none.</summary>
    public static float Float(string? text) => TryFloat(text, out var value) ? value : 0f;

    /// <summary>How a round number is written when it is plain decimal: no sign for positive numbers, no leading zeros.</summary>
    public static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);
}
