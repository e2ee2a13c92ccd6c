/*
 * Checks how a rage rung's tuning record is read from JSON and how it is written to the log.
 * Reading starts from zeros and takes over each field that holds a finite number, so one bad field
 * does not spoil the rest. Refused values are reported as errors under the rung's key and the
 * field's name.
 */
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.RageLevels;

namespace Velmora.Tests.Rage;

public class RageLevelConfigTests
{
    /// <summary>
    /// Field names are case-sensitive, and unknown ones are skipped without an error. There is no
    /// range check beyond being finite as a float: -3 and 1e30 pass, but 1e39 is refused because a
    /// float ends near 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("""{"bumpValue": 0.5}""", new[] { 0.5f, 0, 0, 0, 0, 0 }, null)]
    [InlineData("""{"bumpValue": 0.3, "coinValue": 0.05, "increaseMultiplier": 1.5, "decreaseMultiplier": 2, "reactionTime": 0.4, "pauseTime": 0.9}""", new[] { 0.3f, 0.05f, 1.5f, 2, 0.4f, 0.9f }, null)]
    [InlineData("""{"bumpValue": -3, "coinValue": 1e30}""", new[] { -3f, 1e30f, 0, 0, 0, 0 }, null)]
    [InlineData("""{"speed": 3, "BumpValue": 0.5}""", new[] { 0f, 0, 0, 0, 0, 0 }, null)]
    [InlineData("""{"bumpValue": "NaN", "coinValue": 0.2}""", new[] { 0f, 0.2f, 0, 0, 0, 0 }, "[rageLevel2] bumpValue is not a finite number (\"NaN\"); it stays 0.")]
    [InlineData("""{"coinValue": 1e400}""", new[] { 0f, 0, 0, 0, 0, 0 }, "[rageLevel2] coinValue is not a finite number (1e400); it stays 0.")]
    [InlineData("""{"pauseTime": 1e39}""", new[] { 0f, 0, 0, 0, 0, 0 }, "[rageLevel2] pauseTime is not a finite number (1e39); it stays 0.")]
    [InlineData("""{"decreaseMultiplier": true, "increaseMultiplier": null}""", new[] { 0f, 0, 0, 0, 0, 0 }, "[rageLevel2] decreaseMultiplier is not a finite number (true); it stays 0.")]
    [InlineData("[0.5]", new[] { 0f, 0, 0, 0, 0, 0 }, "[rageLevel2] is not a JSON object; every field stays 0.")]
    public void Present_finite_fields_overwrite_a_zeroed_record_and_others_are_refused_by_name(string json, float[] expected, string? error)
    {
        using var host = HeadlessHost.Create();

        var config = RageLevelConfig.FromJson("rageLevel2", json);

        // The expected array follows this order of fields, not the order in the JSON text.
        Assert.Equal(expected, new[] { config.bumpValue, config.coinValue, config.increaseMultiplier, config.decreaseMultiplier, config.reactionTime, config.pauseTime });
        var errors = host.Logs.Messages(LogLevel.Error).ToList();
        if (error is null)
        {
            Assert.Empty(errors);
        }
        else
        {
            // Compares the first error only; a row with several odd values says nothing about
            // later messages.
            Assert.Equal("Remote config: " + error, errors[0]);
        }
    }

    [Fact]
    public void The_applied_line_introduces_every_field_by_its_own_text()
    {
        using var host = HeadlessHost.Create();
        // Makes this host's engine the current one before logging, as the line is read back from
        // this host's log.
        host.Engine.MakeCurrent();
        var config = new RageLevelConfig { bumpValue = 0.25f, coinValue = 0.1f, increaseMultiplier = 1, decreaseMultiplier = 1.5f, reactionTime = 0.4f, pauseTime = 0 };

        config.LogApplied("rageLevel0");

        // All six fields share one log entry. The key stands once at the front, numbers use a
        // decimal point, and a zero field is still written.
        Assert.Equal(
            ["[rageLevel0] applied config: bumpValue: 0.25] applied config: coinValue: 0.1] applied config: increaseMultiplier: 1] applied config: decreaseMultiplier: 1.5] applied config: reactionTime: 0.4] applied config: pauseTime: 0"],
            host.Logs.Messages(LogLevel.Information));
    }
}
