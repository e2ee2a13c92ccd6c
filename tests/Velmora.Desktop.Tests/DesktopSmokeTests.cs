/*
 * Runs the built executable end to end as a child process and judges it by exit code, output
 * streams, screenshot and WAV file. Standard output carries the JSON result lines, while log lines
 * and error reasons are read from standard error. The window tests need a display or xvfb-run and
 * are skipped otherwise; the others run without a window. The private helpers at the end classify
 * and count a screenshot's pixels.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Velmora.Engine.Rendering;

namespace Velmora.Desktop.Tests;

public class DesktopSmokeTests
{
    [SkippableFact]
    public async Task Window_draws_sky_and_lit_ground_into_the_screenshot()
    {
        string? launcher = DesktopProcess.WindowLauncher();
        Skip.If(launcher is null, "No display and no xvfb-run: the window cannot open here.");
        // By then the launch's screens are past and the clip transition to the menu has opened.
        var image = await DesktopProcess.ScreenshotAsync(launcher!, frames: 280);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Of these 921,600 pixels, more than 92,160 must be sky and more than 46,080 ground.
        int pixels = image.Width * image.Height;
        Assert.True(Count(image, IsSky) > pixels / 10, "too little sky");
        // The menu panel and the roadside scenery cover much of the strip; a twentieth of the frame is still a wide band of it.
        Assert.True(Count(image, IsLitGround) > pixels / 20, "too little ground");
    }

    [SkippableFact]
    public async Task Window_reports_the_drivers_graphics_device_in_the_user_properties()
    {
        string? launcher = DesktopProcess.WindowLauncher();
        Skip.If(launcher is null, "No display and no xvfb-run: the window cannot open here.");
        DesktopProcess.Result result = await DesktopProcess.RunAsync(launcher == "xvfb-run", "--frames", "30");

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Errors}");
        // In multiline mode $ matches just before a line feed, so a carriage return would stay in
        // the value without Trim. ToDictionary throws if a property is logged twice, and the
        // lookups below throw if one is missing, so both cases fail the test.
        var properties = Regex.Matches(result.Errors, @"Analytics user property: (\w+) = (.*)$", RegexOptions.Multiline)
            .ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value.Trim());
        Assert.NotEqual("unknown", properties["graphics_device_name"]);
        Assert.NotEqual("unknown", properties["graphics_device_vendor"]);
        Assert.StartsWith("OpenGL ", properties["graphics_device_version"], StringComparison.Ordinal);
        if (launcher == "xvfb-run")
        {
            // Xvfb draws with Mesa, whose renderer query gives the memory.
            Assert.True(double.Parse(properties["vram"], CultureInfo.InvariantCulture) > 0, $"vram {properties["vram"]}");
        }
    }

    [Fact]
    public async Task An_autopilot_run_sums_up_its_play_in_one_line_before_the_stats_line_of_the_run_it_started_and_the_same_seed_plays_the_same()
    {
        string[] args = ["--headless", "--autopilot", "--seed", "3", "--seconds", "40", "--stats"];
        // RunAsync gives each run a new data folder, so the second cannot start from anything the
        // first saved.
        DesktopProcess.Result first = await DesktopProcess.RunAsync(false, args);
        DesktopProcess.Result second = await DesktopProcess.RunAsync(false, args);

        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}: {first.Errors}");
        string[] lines = first.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);
        using var summary = JsonDocument.Parse(lines[0]);
        // The names are compared as a sequence, so adding, renaming or moving a key fails the
        // test.
        Assert.Equal(
            ["simulated_seconds", "distance", "coins", "markers_hit", "markers_missed", "sequences_built", "sequences_entered", "sequences_cleared", "sequences_invalidated", "crashes", "runs", "highest_rung", "exceptions", "sounds_played", "themes_entered", "regions_loaded", "revives", "scores_uploaded"],
            summary.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(40, summary.RootElement.GetProperty("simulated_seconds").GetDouble(), 0.05);
        Assert.True(summary.RootElement.GetProperty("markers_hit").GetInt32() > 0);
        Assert.True(summary.RootElement.GetProperty("sequences_cleared").GetInt32() > 0);
        Assert.Equal(0, summary.RootElement.GetProperty("exceptions").GetInt32());
        Assert.True(summary.RootElement.GetProperty("sounds_played").GetInt64() > 0);
        Assert.True(summary.RootElement.GetProperty("themes_entered").GetInt32() > 0);
        using var stats = JsonDocument.Parse(lines[1]);
        // 40 seconds in fixed steps of 0.02 make 2000 frames.
        Assert.Equal(2000, stats.RootElement.GetProperty("frames").GetInt32());
        // The launch (content check, download, loading, menu) takes the first seconds; the steady state is the run's.
        Assert.InRange(stats.RootElement.GetProperty("steadyFrames").GetInt32(), 1500, 1900);
        // The summary alone must repeat; the stats line also reports on garbage collection, which
        // can differ between equal runs.
        Assert.Equal(lines[0], second.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[0]);
    }

    [Fact]
    public async Task Headless_run_mixes_its_sounds_into_a_wav_file_silent_until_the_run_starts_and_never_clipped()
    {
        string wav = Path.Combine(Path.GetTempPath(), "velmora-mixdown-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            DesktopProcess.Result result = await DesktopProcess.RunAsync(false, "--headless", "--autopilot", "--seconds", "8", "--mixdown", wav);

            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Errors}");
            Assert.Contains("Mixdown: 8 s, ", result.Errors);
            Assert.Contains(" 0 clipped samples", result.Errors);
            byte[] file = await File.ReadAllBytesAsync(wav);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
            // Samples follow a 44-byte header at two bytes each, so 8 seconds at 44,100 per second
            // give 352,800 of them, a single channel. BlockCopy keeps the machine's byte order,
            // which suits the little-endian file on a little-endian machine.
            short[] samples = new short[(file.Length - 44) / 2];
            Buffer.BlockCopy(file, 44, samples, 0, samples.Length * 2);
            Assert.Equal(8 * 44100, samples.Length);
            // The menu waits two seconds for a player before the autopilot starts the run and its music.
            Assert.All(samples.Take(44100), s => Assert.Equal(0, s));
            // Of the 176,400 samples after the fourth second, more than 44,100 must exceed 1000 in
            // size. The cast to int comes first because Math.Abs throws on the short -32768.
            Assert.True(samples.Skip(4 * 44100).Count(s => Math.Abs((int)s) > 1000) > 44100, "the run is heard");
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so a run that failed before
            // writing keeps its own error.
            File.Delete(wav);
        }
    }

    /// <summary>
    /// One unknown switch, one value out of range and one path that cannot be written. The text is
    /// split at spaces, so no argument here may contain one.
    /// </summary>
    [Theory]
    [InlineData("--fly", "--fly")]
    [InlineData("--headless --seconds 0.01", "--seconds")]
    [InlineData("--screenshot /proc/velmora/shot.png", "--screenshot")]
    public async Task A_bad_switch_gets_one_line_and_exit_code_2_before_anything_runs(string args, string named)
    {
        DesktopProcess.Result result = await DesktopProcess.RunAsync(false, args.Split(' '));

        Assert.Equal(2, result.ExitCode);
        // Assert.Single returns the only element, so this checks the number of lines and the text
        // together.
        Assert.Contains(named, Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Empty(result.Output);
    }

    // The clear colour reads back exactly.
    private static bool IsSky((byte R, byte G, byte B) p) =>
        p.R == Color.SkyBlue.R && p.G == Color.SkyBlue.G && p.B == Color.SkyBlue.B;

    // Lighting scales the ground's colour, so accept any brightness of it that keeps its hue.
    private static bool IsLitGround((byte R, byte G, byte B) p)
    {
        Color g = Color.Green;
        // Projects the pixel onto the ground colour, dot(p, g) / dot(g, g), which gives the
        // brightness that fits best. If the ground were (40, 100, 20), a pixel of (32, 80, 16)
        // would give 9600 / 12000 = 0.8.
        float scale = ((p.R * g.R) + (p.G * g.G) + (p.B * g.B)) / (float)((g.R * g.R) + (g.G * g.G) + (g.B * g.B));
        // A pixel of another hue can still project to a fitting scale, so each channel must also
        // lie within 10 of the scaled ground colour.
        return scale is > 0.5f and < 1.5f
            && MathF.Abs(p.R - (scale * g.R)) <= 10
            && MathF.Abs(p.G - (scale * g.G)) <= 10
            && MathF.Abs(p.B - (scale * g.B)) <= 10;
    }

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
