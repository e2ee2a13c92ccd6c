/*
 * Plays the whole game headless on the shipped content, with the autopilot in the player's place,
 * and judges it by the play summary, the log and the recorded bus events. Each test starts its own
 * PlayedGame with a fixed seed and plays a stretch of simulated time. Two tests play the same
 * thing twice and compare, so anything that depends on real time or on state left by an earlier
 * game would make them fail.
 */
using Velmora.Engine.Platform;
using Velmora.Events;
using Velmora.Services;
using Velmora.Tests.Content;

namespace Velmora.Tests.Generation;

/// <summary>
/// The shipped content is made once and shared by the tests. The collection keeps them from running
/// beside others that use the same global game state, which each PlayedGame resets.
/// </summary>
[Collection(GameState.Name)]
public sealed class PlayedGameTests(ShippedContent shipped) : IClassFixture<ShippedContent>
{
    [Fact]
    public async Task The_autopilot_plays_two_minutes_hitting_markers_collecting_coins_and_clearing_sequences_without_an_error()
    {
        using var run = new PlayedGame(shipped, seed: 7);

        await run.PlayAsync(120);

        PlaySummary played = run.Summary;
        Assert.True(played.MarkersHit >= 30, $"{played.MarkersHit} markers hit");
        Assert.True(played.Coins >= 100, $"{played.Coins} coins");
        Assert.True(played.SequencesCleared >= 5, $"{played.SequencesCleared} sequences cleared");
        Assert.True(played.HighestRung >= 3, $"highest rung {played.HighestRung}");
        Assert.Equal(0, played.Exceptions);
        Assert.DoesNotContain(run.Host.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public async Task With_the_world_moved_back_every_few_hundred_metres_the_run_goes_on_building_and_clearing_sequences_and_counting_its_distance_unbroken()
    {
        using var run = new PlayedGame(shipped, seed: 3);
        run.Host.Engine.Origin.Threshold = 250;
        var clearedAtShifts = new List<int>();
        // Notes how many sequences were cleared at each shift, so that progress between shifts can
        // be checked afterwards.
        run.Host.Engine.Origin.Shifted += _ => clearedAtShifts.Add(run.Summary.SequencesCleared);
        float distance = 0;
        float largestStep = 0;
        float lowest = 0;
        int frames = (int)Math.Round(120 / run.Host.Time.FixedDeltaTime);

        // Each pass plays one second, which is 50 frames at a fixed step of 0.02 s; the two
        // numbers have to agree for the loop to cover 120 seconds.
        for (int i = 0; i < frames; i += 50)
        {
            await run.PlayAsync(1);
            Assert.True(run.Summary.Distance >= distance, $"the distance went back from {distance} to {run.Summary.Distance}");
            largestStep = MathF.Max(largestStep, run.Summary.Distance - distance);
            distance = run.Summary.Distance;
            // There may be no session or living player at the moment of the sample.
            if (ServiceContainer.Shared.runSessionManager?.CurrentSession?.Player is { IsDestroyed: false } player)
            {
                lowest = MathF.Min(lowest, player.Transform.Position.Y);
            }
        }

        Assert.True(clearedAtShifts.Count >= 5, $"{clearedAtShifts.Count} shifts");
        // Starts at 2, so no sequence need be cleared between the first two shifts.
        for (int i = 2; i < clearedAtShifts.Count; i++)
        {
            Assert.True(clearedAtShifts[i] > clearedAtShifts[i - 1], $"no sequence cleared between shifts: {string.Join(", ", clearedAtShifts)}");
        }
        Assert.True(run.Summary.SequencesCleared > clearedAtShifts[^1]);
        // The largest gain in one second: a shift of 250 or more wrongly counted as running would
        // break the upper limit, and a standstill the lower.
        Assert.InRange(largestStep, 1f, 40f);
        Assert.InRange(lowest, -0.5f, 0f);
        // The offset runs opposite to the distance and may lag by up to 500: after 1400 it must
        // lie between -1400 and -900.
        Assert.InRange(run.Host.Engine.Origin.Offset.Z, -distance, -distance + 500f);
        Assert.Equal(0, run.Summary.Exceptions);
        Assert.DoesNotContain(run.Host.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public async Task On_the_third_launch_the_autopilot_answers_the_feedback_request_maybe_later_and_plays()
    {
        string folder = Path.Combine(Path.GetTempPath(), "velmora-launches-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            for (int launch = 0; launch < 2; launch++)
            {
                // Disposed at the end of each pass, so one launch is over before the next opens
                // the same folder.
                using var earlier = new PlayedGame(shipped, seed: 1, dataPath: folder);
                await earlier.PlayAsync(1);
            }
            using var run = new PlayedGame(shipped, seed: 1, dataPath: folder);

            await run.PlayAsync(20);

            Assert.Contains(Analytics.AnalyticsFile.Events(folder), e => e.StartsWith("feedback_request_cancel", StringComparison.Ordinal));
            Assert.Equal(1, run.Summary.Runs);
            Assert.True(run.Summary.MarkersHit > 0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_same_seed_plays_the_same_run_frame_for_frame()
    {
        List<BusRecord> first = await RecordAsync(seed: 11);
        List<BusRecord> second = await RecordAsync(seed: 11);

        // Without this, two recordings in which nothing happened would pass as equal.
        Assert.Contains(first, r => r.Name == VelmoraEvents.CharacterHitMarker);
        Assert.Equal(first, second);
    }

    [Fact]
    public async Task The_autopilot_plays_the_screens_after_its_crashes_through_to_the_next_run_the_same_way_twice()
    {
        string first = await FlowAsync();
        string second = await FlowAsync();

        Assert.Equal(first, second);
    }

    // Revives for coins and by the advert, a declined revive, the score saved and the leaderboard closed, a retry.
    private async Task<string> FlowAsync()
    {
        using var run = new PlayedGame(shipped, seed: 3, autopilotStint: 20);
        PlaySummary played = run.Summary;
        await run.Host.StepUntilAsync(() => played.Runs == 2, maxFrames: 150 * 50);
        await run.PlayAsync(1);
        // The first run's themes are still counted once its scene has made way for the next run's.
        Assert.True(played.ThemesEntered >= 2, $"{played.ThemesEntered} themes entered");
        // Plays up to 150 seconds since startup, however long the second run took to begin: 59
        // more if the clock stands at 91. Both flows thus end at the same moment.
        await run.PlayAsync(150 - run.Host.Time.TimeSinceStartup);

        IEnumerable<string> warnings = run.Host.Logs.Messages(LogLevel.Warning);
        int adverts = warnings.Count(message => message == "Ads: Skipped!");
        // At least one revive by advert and at least one by other means: with 3 revives, 1 or 2
        // adverts are accepted.
        Assert.InRange(adverts, 1, played.Revives - 1);
        Assert.Contains("Dont revive!", run.Host.Logs.Messages(LogLevel.Information));
        Assert.True(played.ScoresUploaded >= 1, $"{played.ScoresUploaded} scores uploaded");
        // Each saved score leads to a new run, so 2 scores mean 3 runs, the last still going.
        Assert.Equal(played.ScoresUploaded + 1, played.Runs);
        Assert.Equal(0, played.Exceptions);
        return played.ToJson();
    }

    private async Task<List<BusRecord>> RecordAsync(int seed)
    {
        using var run = new PlayedGame(shipped, seed, record: true);
        await run.PlayAsync(60);
        // The records are copied into a new list before the game is disposed.
        return [.. run.Recorder!.Records];
    }
}
