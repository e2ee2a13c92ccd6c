/*
 * Checks how a command line becomes a DesktopOptions or is refused with a reason, and how a usable
 * display is detected. Parsing touches the disk, since it makes the screenshot's folder and
 * refuses a target it cannot write, so each test gets a temporary folder that Dispose removes.
 * xUnit builds a new instance for each case, so no case sees another's files. The display tests
 * pass in their own environment and file lookups and do not depend on the machine.
 */
namespace Velmora.Desktop.Tests;

public sealed class DesktopOptionsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-options-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Reads_every_switch()
    {
        // --crash-every is accepted here because --autopilot is present too; alone it is refused,
        // as a row below shows.
        Assert.True(DesktopOptions.TryParse(["--headless", "--seconds", "2.5", "--frames", "40", "--Support:Email=help@example.org", "--seed", "-7", "--stats", "--mixdown", "run.wav", "--autopilot", "--crash-every", "20"], out DesktopOptions options, out _));

        Assert.True(options.Headless);
        Assert.Equal(2.5, options.Seconds);
        Assert.Equal(40, options.Frames);
        Assert.Equal(-7, options.Seed);
        Assert.True(options.Stats);
        // A relative path comes back absolute, resolved against the current directory.
        Assert.Equal(Path.GetFullPath("run.wav"), options.MixdownPath);
        Assert.True(options.Autopilot);
        Assert.Equal(20f, options.CrashEvery);
    }

    /// <summary>
    /// The rows cover missing, zero and unparsable values, an unknown switch, switches that exclude
    /// each other, and switches without the one they depend on, such as --seconds without
    /// --headless.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seconds", "5")]
    [InlineData("--headless")]
    [InlineData("--headless", "--seconds", "-1")]
    [InlineData("--headless", "--seconds", "3", "--screenshot", "a.png")]
    [InlineData("--screenshot", "--stats")]
    [InlineData("--frames", "9", "--mixdown", "run.wav")]
    [InlineData("--headless", "--seconds", "3", "--mixdown")]
    [InlineData("--window")]
    [InlineData("--Support:Email")]
    [InlineData("--crash-every", "20")]
    [InlineData("--autopilot", "--crash-every", "0")]
    [InlineData("--autopilot", "--crash-every", "Infinity")]
    public void Rejects_bad_switches_with_a_reason(params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out string? error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// The length must lie between 0.02 and 1,000,000 seconds, so 0.0199 and 1000000.5 fall just
    /// outside.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "--headless", "--seconds", "0.01")]
    [InlineData("--seconds", "--headless", "--seconds", "0.0199")]
    [InlineData("--seconds", "--headless", "--seconds", "430000000")]
    [InlineData("--seconds", "--headless", "--seconds", "1000000.5")]
    [InlineData("--screenshot needs a file path", "--screenshot", "")]
    [InlineData("--screenshot needs a file path", "--screenshot", " ")]
    [InlineData("PNG only", "--screenshot", "{folder}/shot.jpg")]
    [InlineData("PNG only", "--screenshot", "{folder}/shot")]
    [InlineData("is a folder", "--screenshot", "{folder}/taken.png")]
    [InlineData("cannot write", "--screenshot", "{folder}/file/shot.png")]
    [InlineData("cannot write", "--screenshot", "/proc/velmora/shot.png")]
    [InlineData("need a window", "--headless", "--seconds", "1", "--uncapped")]
    [InlineData("need a window", "--headless", "--seconds", "1", "--empty-frame")]
    public void Values_a_run_cannot_use_are_refused_in_one_line_before_it_starts(string reason, params string[] args)
    {
        // Two obstacles for the rows above: a folder that bears a picture's name, and a plain file
        // where a parent folder is needed.
        Directory.CreateDirectory(Path.Combine(folder, "taken.png"));
        File.WriteAllText(Path.Combine(folder, "file"), "");

        // Attribute arguments must be constants, so {folder} is replaced here by this instance's
        // path.
        Assert.False(DesktopOptions.TryParse([.. args.Select(a => a.Replace("{folder}", folder, StringComparison.Ordinal))], out _, out string? error));
        Assert.Contains(reason, error);
        Assert.DoesNotContain('\n', error!);
    }

    [Theory]
    [InlineData("0.02", 0.02)]
    [InlineData("1000000", 1_000_000.0)]
    public void Seconds_from_one_fixed_step_to_the_longest_run_are_accepted(string text, double seconds)
    {
        Assert.True(DesktopOptions.TryParse(["--headless", "--seconds", text], out DesktopOptions options, out _));
        Assert.Equal(seconds, options.Seconds);
    }

    [Fact]
    public void A_screenshot_folder_is_made_at_once_and_an_earlier_picture_is_kept_until_replaced()
    {
        // Two missing levels show that the whole path is created, and the capitals that the
        // extension's case does not matter.
        string fresh = Path.Combine(folder, "new", "deeper", "SHOT.PNG");
        string earlier = Path.Combine(folder, "earlier.png");
        File.WriteAllText(earlier, "picture");

        Assert.True(DesktopOptions.TryParse(["--screenshot", fresh], out DesktopOptions options, out _));
        Assert.True(DesktopOptions.TryParse(["--screenshot", earlier], out _, out _));

        Assert.Equal(fresh, options.ScreenshotPath);
        Assert.True(Directory.Exists(Path.GetDirectoryName(fresh)));
        Assert.False(File.Exists(fresh));
        // Testing whether an existing picture can be written must not truncate it.
        Assert.Equal("picture", File.ReadAllText(earlier));
    }

    [Theory]
    [InlineData(":99", true, true)]
    [InlineData(":99.0", true, true)]
    [InlineData(":99", false, false)]
    [InlineData("localhost:10.0", false, true)]
    [InlineData(null, false, false)]
    public void A_local_display_needs_its_socket(string? display, bool socketExists, bool expected)
    {
        // Display :99, with or without a screen number, needs the socket X99, while one with a
        // host name, such as localhost:10.0, counts without a socket.
        bool found = DisplayCheck.HasDisplay(
            name => name == "DISPLAY" ? display : null,
            path => socketExists && path == "/tmp/.X11-unix/X99");

        Assert.Equal(expected, found);
    }

    [Fact]
    public void A_wayland_session_counts_as_a_display() =>
        Assert.True(DisplayCheck.HasDisplay(name => name == "WAYLAND_DISPLAY" ? "wayland-0" : null, _ => false));
}
