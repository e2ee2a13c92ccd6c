/*
 * Looks up notify-send on PATH when constructed, then starts one process per notification without
 * waiting for it to exit. When the lookup finds nothing, Present returns silently. A start that
 * fails is logged as a warning and does not reach the caller.
 */
using System.Diagnostics;
using Velmora.Engine.Platform;

namespace Velmora.Services;

/// <summary>
/// Shows notifications through the desktop's notification command (notify-send), when it is on PATH. The command
/// is started directly, never through a shell, with the texts as separate arguments.
/// </summary>
public sealed class DesktopNotificationPresenter : INotificationPresenter
{
    public const string Command = "notify-send";
    public const string DefaultTitle = "Velmora";

    /// <summary>
    /// Searched once per instance, so a command installed later is not noticed by this one.
    /// </summary>
    private readonly string? commandPath = FindOnPath(Command);

    public bool IsAvailable => commandPath is not null;

    public void Present(LocalNotification notification)
    {
        if (commandPath is null)
        {
            return;
        }
        var start = new ProcessStartInfo(commandPath) { UseShellExecute = false };
        start.ArgumentList.Add("--app-name=Velmora");
        // Ends the options, so a title or body beginning with a dash is taken as text.
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(notification.Title ?? DefaultTitle);
        start.ArgumentList.Add(notification.Body);
        try
        {
            // Disposing frees only the handle; the started command keeps running.
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not show a desktop notification: {e.Message}");
        }
    }

    internal static string? FindOnPath(string command)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, command);
            // False for a directory of that name, so the search moves on to the next folder.
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
