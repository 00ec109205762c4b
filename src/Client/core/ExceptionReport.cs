using System.Text.RegularExpressions;

namespace Vorn.Game;

/// <summary>
/// What an exception report may carry: the texts with anything that looks like a credential masked and their
/// length bounded, so that a report never holds a token, a password or a request sign.
/// </summary>
public static partial class ExceptionReport
{
    public const int MaxConditionLength = 2000;
    public const int MaxStackLength = 8000;
    public const string Mask = "***";

    /// <summary>Masks secret values and bounds the length.</summary>
    public static string Clean(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }
        var masked = SecretField().Replace(Bearer().Replace(text, "${scheme}" + Mask), "${key}${quote}" + Mask);
        return masked.Length <= maxLength ? masked : masked[..maxLength];
    }

    // name=value, name: value, "name":"value" for names that carry credentials (accessToken, push_token, password, sign...).
    [GeneratedRegex("""(?<key>["']?\b(?:[a-z0-9_]*token|password|passwd|pwd|secret|sign|api_?key|authorization)["']?\s*[:=]\s*)(?<quote>["']?)[^\s"'&,;)}\]]+""",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SecretField();

    [GeneratedRegex(@"(?<scheme>\b(?:Bearer|Basic)\s+)[A-Za-z0-9._~+/=-]+", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Bearer();
}
