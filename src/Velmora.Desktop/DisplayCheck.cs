namespace Velmora.Desktop;

/// <summary>
/// Tells whether a window can be opened. raylib crashes the process when no display answers, so the executable
/// asks first and explains what to do instead.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "Velmora needs a display to open its window, and none was found (DISPLAY and WAYLAND_DISPLAY are unset, or the X server's socket is missing).\n" +
        "Run without a window with --headless (for example --headless --seconds 10 --stats),\n" +
        "or under a virtual display: xvfb-run -a dotnet run --project src/Velmora.Desktop";

    public static bool HasDisplay() =>
        HasDisplay(Environment.GetEnvironmentVariable, path => File.Exists(path) || Directory.Exists(path));

    /// <summary>A local X display such as ":99" counts only when its socket /tmp/.X11-unix/X99 exists.</summary>
    public static bool HasDisplay(Func<string, string?> environment, Func<string, bool> pathExists)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(pathExists);
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
        {
            return true;
        }
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return false;
        }
        int colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return false;
        }
        string hostName = display[..colon];
        if (hostName.Length > 0 && hostName != "unix")
        {
            // A display on another host (ssh forwarding, a remote server) has no local socket to look for.
            return true;
        }
        string number = display[(colon + 1)..];
        int dot = number.IndexOf('.');
        if (dot >= 0)
        {
            number = number[..dot];
        }
        return number.Length > 0 && number.All(char.IsAsciiDigit) && pathExists($"/tmp/.X11-unix/X{number}");
    }
}
