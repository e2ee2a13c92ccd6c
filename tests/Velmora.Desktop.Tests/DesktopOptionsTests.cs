namespace Velmora.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Reads_every_switch()
    {
        Assert.True(DesktopOptions.TryParse(["--headless", "--seconds", "2.5", "--frames", "40", "--Support:Email=help@example.org", "--seed", "-7", "--stats", "--mixdown", "run.wav"], out DesktopOptions options, out _));

        Assert.True(options.Headless);
        Assert.Equal(2.5, options.Seconds);
        Assert.Equal(40, options.Frames);
        Assert.Equal(-7, options.Seed);
        Assert.True(options.Stats);
        Assert.Equal(Path.GetFullPath("run.wav"), options.MixdownPath);
    }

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
    public void Rejects_bad_switches_with_a_reason(params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out string? error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Theory]
    [InlineData(":99", true, true)]
    [InlineData(":99.0", true, true)]
    [InlineData(":99", false, false)]
    [InlineData("localhost:10.0", false, true)]
    [InlineData(null, false, false)]
    public void A_local_display_needs_its_socket(string? display, bool socketExists, bool expected)
    {
        bool found = DisplayCheck.HasDisplay(
            name => name == "DISPLAY" ? display : null,
            path => socketExists && path == "/tmp/.X11-unix/X99");

        Assert.Equal(expected, found);
    }

    [Fact]
    public void A_wayland_session_counts_as_a_display() =>
        Assert.True(DisplayCheck.HasDisplay(name => name == "WAYLAND_DISPLAY" ? "wayland-0" : null, _ => false));
}
