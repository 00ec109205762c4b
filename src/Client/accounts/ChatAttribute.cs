using System.Globalization;

/// <summary>
/// One value read from a chat file's JSON tree, as its text; absent when the key was missing or null. The
/// getters parse the text and throw on one that does not parse, which fails the whole load.
/// </summary>
public class ChatAttribute
{
    public object? data;

    public bool HasData() => data != null;

    public void SetData(object? value) => data = value;

    public string? GetString() => data?.ToString();

    public int GetInt() => int.Parse(Text(), NumberStyles.Integer, CultureInfo.InvariantCulture);

    public long GetLong() => long.Parse(Text(), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>"true" or "false" in any case.</summary>
    public bool GetBoolean() => bool.Parse(Text());

    private string Text() => GetString() ?? throw new FormatException("no value");
}
