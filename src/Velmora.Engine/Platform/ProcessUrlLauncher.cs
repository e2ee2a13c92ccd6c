using System.Diagnostics;

namespace Velmora.Engine.Platform;

/// <summary>
/// Opens URLs with the desktop's opener program, started without a shell and with the URL as its single
/// argument, so nothing in the URL can be read as a command.
/// </summary>
public sealed class ProcessUrlLauncher : IUrlLauncher
{
    public void Launch(Uri url)
    {
        var start = new ProcessStartInfo(OpenerProgram()) { UseShellExecute = false };
        start.ArgumentList.Add(url.AbsoluteUri);
        using var process = Process.Start(start);
    }

    private static string OpenerProgram()
    {
        if (OperatingSystem.IsWindows())
        {
            return "explorer.exe";
        }
        return OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    }
}
