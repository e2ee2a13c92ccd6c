/*
 * Runs the desktop program as a separate process with an empty preferences password, which makes
 * its start-up fail, and checks what the user sees. The headless test reads the exit code, the
 * standard error text and the log; the window test decodes a screenshot and counts its pixels by
 * colour. Each test works in its own temporary data folder, where the log and the screenshot are
 * written and which Dispose deletes.
 */
namespace Velmora.Desktop.Tests;

public sealed class StartupFailureTests : IDisposable
{
    /// <summary>
    /// Has to match the program's message word for word, since both tests search for it.
    /// </summary>
    private const string Reason = "The setting Preferences:Password is empty; the preferences store cannot be encrypted without it.";

    private readonly string dataFolder = Directory.CreateTempSubdirectory("velmora-failure-").FullName;

    public void Dispose() => Directory.Delete(dataFolder, recursive: true);

    private string LogPath => Path.Combine(dataFolder, DesktopSession.LogFileName);

    [Fact]
    public async Task A_headless_start_up_failure_exits_1_with_one_line_on_stderr_and_the_stack_trace_only_in_the_log()
    {
        DesktopProcess.Result result = await DesktopProcess.RunInAsync(dataFolder, false, "--headless", "--seconds", "5", "--stats", "--Preferences:Password=");

        Assert.Equal(1, result.ExitCode);
        // Trimming removes the indent of stack frames, so the check for lines that start with "at
        // " would catch them.
        string[] errors = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal($"Velmora could not start: {Reason} The details are in the log at {LogPath}.", errors[^1]);
        Assert.DoesNotContain(errors, line => line.StartsWith("at ", StringComparison.Ordinal));
        Assert.Empty(result.Output);
        string log = await File.ReadAllTextAsync(LogPath);
        Assert.Contains(Reason, log, StringComparison.Ordinal);
        // The log is read untrimmed, so the indented frame is expected here although it must not
        // reach standard error.
        Assert.Contains("   at Velmora.Services.ServiceContainer", log, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task The_window_shows_the_reason_on_the_error_screen_instead_of_the_sky()
    {
        string? launcher = DesktopProcess.WindowLauncher();
        // Without a way to open a window the test is reported as skipped, not as failed.
        Skip.If(launcher is null, "No display and no xvfb-run: the window cannot open here.");
        string shot = Path.Combine(dataFolder, "error.png");

        DesktopProcess.Result result = await DesktopProcess.RunInAsync(dataFolder, launcher == "xvfb-run", "--frames", "20", "--screenshot", shot, "--Preferences:Password=");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains($"Velmora could not start: {Reason}", result.Errors, StringComparison.Ordinal);
        var image = PngImage.Decode(await File.ReadAllBytesAsync(shot));
        int pixels = image.Width * image.Height;
        Raylib_cs.Color background = ErrorScreen.Background;
        // More than 80 percent of the pixels must match the background exactly; for an image of
        // 1000 by 500 that is over 400,000.
        Assert.True(Count(image, p => p == (background.R, background.G, background.B)) > pixels * 8 / 10, "the error screen's background does not fill the window");
        // Four lines of light text and a title; a sky-blue pixel would mean the scene is still drawn.
        Assert.True(Count(image, p => p.R > 200 && p.G > 200 && p.B > 200) > 1500, "too little text");
        Assert.Equal(0, Count(image, p => p == (Engine.Rendering.Color.SkyBlue.R, Engine.Rendering.Color.SkyBlue.G, Engine.Rendering.Color.SkyBlue.B)));
    }

    /// <summary>
    /// Visits each pixel once and compares exact byte values, so the caller's condition decides
    /// about any tolerance.
    /// </summary>
    private static int Count(PngImage image, Func<(byte R, byte G, byte B), bool> match)
    {
        int count = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (match(image[x, y]))
                {
                    count++;
                }
            }
        }
        return count;
    }
}
