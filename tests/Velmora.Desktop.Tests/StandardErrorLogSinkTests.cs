/*
 * Checks the text StandardErrorLogSink writes to standard error, by capturing Console.Error:
 * string and character input get the same level prefix, and stack trace lines are dropped.
 */
using Velmora.Engine.Platform;

namespace Velmora.Desktop.Tests;

public sealed class StandardErrorLogSinkTests
{
    [Fact]
    public void Lines_from_strings_and_from_characters_look_alike_and_lose_their_stack_frames()
    {
        var sink = new StandardErrorLogSink();
        // A fixed newline lets the split below work the same on every platform.
        var captured = new StringWriter { NewLine = "\n" };
        TextWriter original = Console.Error;
        Console.SetError(captured);
        try
        {
            sink.Write(LogLevel.Information, "RL: Zero rage level enabled!");
            sink.Write(LogLevel.Warning, "Analytics event: marker_hit\nround: 0".AsSpan());
            // The two indented trace lines vanish, while "after" behind them stays.
            sink.Write(LogLevel.Error, "boom\n   at Velmora.Track.Run()\n   --- End of stack trace\nafter".AsSpan());
            sink.Write(LogLevel.Error, new string('x', 300).AsSpan());
        }
        finally
        {
            // Console.Error is shared by the whole process, so it is put back even when a write
            // throws.
            Console.SetError(original);
        }

        Assert.Equal(
            ["[info] RL: Zero rage level enabled!", "[warning] Analytics event: marker_hit", "round: 0", "[error] boom", "after", "[error] " + new string('x', 300)],
            captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
