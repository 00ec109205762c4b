using System.Diagnostics.CodeAnalysis;

namespace Vorn.Engine.Web;

/// <summary>The one test of what counts as a web address here: absolute, http or https.</summary>
public static class WebAddress
{
    public static bool TryParse(string? value, [NotNullWhen(true)] out Uri? uri)
    {
        if (Uri.TryCreate(value, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            return true;
        }
        uri = null;
        return false;
    }
}
