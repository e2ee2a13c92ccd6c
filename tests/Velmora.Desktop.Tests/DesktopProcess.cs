using System.Diagnostics;

namespace Velmora.Desktop.Tests;

/// <summary>Runs the built executable (copied beside the tests by the project reference) as a child process.</summary>
internal static class DesktopProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "Velmora.dll");

    /// <summary>Where the window can open: the existing display, or a virtual one from xvfb-run; null when neither exists.</summary>
    public static string? WindowLauncher()
    {
        if (DisplayCheck.HasDisplay())
        {
            return "display";
        }
        return FindOnPath("xvfb-run") is not null ? "xvfb-run" : null;
    }

    /// <summary>Runs the window for <paramref name="frames"/> frames and returns its last frame; fails when the run fails.</summary>
    public static async Task<PngImage> ScreenshotAsync(string launcher, int frames)
    {
        string folder = Path.Combine(Path.GetTempPath(), "velmora-shot-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(folder, "frame.png");
        try
        {
            Result result = await RunAsync(launcher == "xvfb-run", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot);
            if (result.ExitCode != 0)
            {
                throw new InvalidOperationException($"exit code {result.ExitCode}: {result.Errors}");
            }
            return PngImage.Decode(await File.ReadAllBytesAsync(shot));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    public static async Task<Result> RunAsync(bool underXvfb, params string[] args)
    {
        // Each run keeps its preferences and analytics in a folder of its own, never in the tester's.
        string dataFolder = Path.Combine(Path.GetTempPath(), "velmora-desktop-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            return await RunInAsync(dataFolder, underXvfb, args);
        }
        finally
        {
            if (Directory.Exists(dataFolder))
            {
                Directory.Delete(dataFolder, recursive: true);
            }
        }
    }

    /// <summary>Runs the executable on <paramref name="dataFolder"/>, which the caller owns and removes.</summary>
    public static Task<Result> RunInAsync(string dataFolder, bool underXvfb, params string[] args) => RunAsync(Start(dataFolder, underXvfb, args), args);

    /// <summary>The start of a run on <paramref name="dataFolder"/>, its output redirected.</summary>
    public static ProcessStartInfo Start(string dataFolder, bool underXvfb, params string[] args)
    {
        var start = new ProcessStartInfo
        {
            FileName = underXvfb ? FindOnPath("xvfb-run")! : DotnetHost(),
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.Environment["VELMORA_DATA_DIR"] = dataFolder;
        if (underXvfb)
        {
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add(DotnetHost());
        }
        start.ArgumentList.Add(ExecutablePath);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return start;
    }

    private static async Task<Result> RunAsync(ProcessStartInfo start, string[] args)
    {
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("The executable did not start.");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        using var deadline = new CancellationTokenSource(Timeout);
        try
        {
            await process.WaitForExitAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Velmora {string.Join(' ', args)} did not exit within {Timeout.TotalSeconds} s.");
        }
        return new Result(process.ExitCode, await output, await errors);
    }

    // The SDK names its own host for child processes; fall back to the one on the PATH.
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static string? FindOnPath(string program)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    internal sealed record Result(int ExitCode, string Output, string Errors);
}
