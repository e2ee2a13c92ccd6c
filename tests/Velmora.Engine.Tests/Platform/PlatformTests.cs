/*
 * Checks the engine's services around the game through a headless host: keyboard state per frame,
 * UI messages, opening links, the data folder and logging. The host stands in for the outside
 * world, so tests feed input through host.Input and read results from host.Urls and host.Logs. The
 * static Log writes to the engine last made current, so the logging tests call MakeCurrent before
 * they write.
 */
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Tests.Platform;

public class PlatformTests
{
    [Fact]
    public void A_tap_within_one_frame_reads_as_pressed_and_released_in_that_frame_only()
    {
        using var host = HeadlessHost.Create();
        // Tap puts press and release into the same frame, so Down and Up are both true while
        // GetKey, the state at the end, is already false. Hold leaves its key down, which makes
        // the second step tell a key that is held from one that was just pressed.
        host.Input.Tap(Key.Space);
        host.Input.Hold(Key.Down);
        host.Step();
        InputState input = host.Engine.Input;
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Space));
        Assert.Equal([Key.Space, Key.Down], input.PressedKeys);

        host.Step();
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.False(input.GetKeyDown(Key.Down));
        Assert.True(input.GetKey(Key.Down));
    }

    /// <summary>
    /// Disposing a subscription ends it: the second GameOver reaches only the catch-all listener.
    /// Launch has no named listener and still reaches that one.
    /// </summary>
    [Fact]
    public void UI_messages_reach_named_and_catch_all_listeners_in_subscription_order()
    {
        using var host = HeadlessHost.Create();
        var heard = new List<string>();
        IDisposable gameOver = host.Engine.UIEvents.Subscribe("GameOver", () => heard.Add("named"));
        using IDisposable all = host.Engine.UIEvents.SubscribeAll(m => heard.Add("all:" + m));
        host.Engine.UIEvents.Send("GameOver");
        host.Engine.UIEvents.Send("Launch");
        gameOver.Dispose();
        host.Engine.UIEvents.Send("GameOver");
        Assert.Equal(["named", "all:GameOver", "all:Launch", "all:GameOver"], heard);
    }

    [Theory]
    [InlineData("mailto:support@velmora.game?subject=Hi%20there&body=a%20b", true)]
    [InlineData("https://velmora.game/help", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not a url; rm -rf /", false)]
    public void Only_web_and_mail_links_are_opened(string url, bool opened)
    {
        using var host = HeadlessHost.Create();
        host.Engine.Application.OpenUrl(url);
        Assert.Equal(opened ? 1 : 0, host.Urls.Opened.Count);
        // A refused link must leave an error in the log, and an opened one must not, so the two
        // outcomes can't be confused.
        Assert.Equal(!opened, host.Logs.Contains(LogLevel.Error, "Refusing"));
    }

    [Fact]
    public void Data_folder_follows_the_override_variable()
    {
        string folder = Path.Combine(Path.GetTempPath(), "velmora-override-" + Guid.NewGuid().ToString("N"));
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block even when the assertion fails. A null value removes the variable again.
        string? before = Environment.GetEnvironmentVariable(Application.DataDirectoryVariable);
        try
        {
            Environment.SetEnvironmentVariable(Application.DataDirectoryVariable, folder);
            Assert.Equal(folder, Application.DefaultDataPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable(Application.DataDirectoryVariable, before);
        }
    }

    [Fact]
    public void A_warmed_interpolated_line_reaches_the_log_file_and_the_error_count_without_allocating()
    {
        using var host = HeadlessHost.Create();
        string path = Path.Combine(host.Engine.Application.PersistentDataPath, "test.log");
        var errors = new ErrorCountLogSink();
        // The block ends before the file is read back, so the sink is disposed and has finished
        // with the file by then.
        using (var file = new FileLogSink(path))
        {
            // The host's own sink keeps the entries it receives, which would count as allocation,
            // so only the file and the error counter listen during the measurement.
            host.Engine.Logger.RemoveSink(host.Logs);
            host.Engine.Logger.AddSink(file);
            host.Engine.Logger.AddSink(errors);
            host.Engine.MakeCurrent();
            string tag = "[rung]: ";
            // Warms the interpolated path before counting starts. This line also reaches the file,
            // which is the 1 in the expected 1 + 3 * 50 = 151 lines.
            Log.Info($"{tag}on next: {0} of {0}");

            const int lines = 50;
            long before = ThreadAllocations.Start();
            for (int i = 1; i <= lines; i++)
            {
                Log.Info($"{tag}on next: {i} of {lines}");
                Log.Warning("RL: Zero rage level enabled!");
                Log.Error($"{tag}failed: {i}");
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(bytes == 0, $"{bytes / (3.0 * lines)} bytes per line");
        }
        string[] written = File.ReadAllLines(path);
        Assert.Equal(1 + (3 * 50), written.Length);
        Assert.Equal(["[info] [rung]: on next: 50 of 50", "[warning] RL: Zero rage level enabled!", "[error] [rung]: failed: 50"], written[^3..]);
        // Only the Error call of each round counts, not the warning, so 50 rounds give 50.
        Assert.Equal(50, errors.Errors);
    }

    [Fact]
    public void Each_host_logs_to_its_own_sinks()
    {
        using var first = HeadlessHost.Create();
        using var second = HeadlessHost.Create();
        // The second host was created last, so the first must be made current explicitly before
        // its line is written.
        first.Engine.MakeCurrent();
        Log.Warning("from the first");
        second.Engine.MakeCurrent();
        Log.Warning("from the second");
        Assert.Equal(["from the first"], first.Logs.Messages(LogLevel.Warning));
        Assert.Equal(["from the second"], second.Logs.Messages(LogLevel.Warning));
    }
}
