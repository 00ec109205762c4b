namespace Vorn.Desktop;

/// <summary>raylib aborts the process when no display can be opened, so the program checks first.</summary>
internal static class DisplayCheck
{
    public static bool HasDisplay(out string reason)
    {
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        reason = "";
        if (!string.IsNullOrEmpty(wayland))
        {
            return true;
        }
        if (string.IsNullOrEmpty(x11))
        {
            reason = "no display: DISPLAY is not set (./vorn run starts Xvfb when there is none)";
            return false;
        }
        if (x11.StartsWith(':'))
        {
            // A local X display listens on a socket under /tmp/.X11-unix; without it nothing can be opened.
            var number = x11[1..].Split('.')[0];
            if (!Path.Exists($"/tmp/.X11-unix/X{number}"))
            {
                reason = $"no display: nothing listens on DISPLAY={x11}";
                return false;
            }
        }
        return true;
    }
}
