/*
 * Drives the end-of-run scores screen without a real UI, checking its rows and the two ways out of
 * it, main menu and retry. Each test shapes a run through the shared fixture, builds the view
 * model from the fixture's engine and services, and presses popup buttons through the scripted
 * popups. The outcome is then read from the fixture's log, where the order of entries matters, and
 * from the scores its leaderboard received. Process-wide state is reset around each test.
 */
using System.Numerics;
using Velmora.Events;
using Velmora.UI;

namespace Velmora.Tests.UI;

[Collection(ProcessStatics.Name)]
public sealed class ScoresViewModelTests : IDisposable
{
    private readonly RunFlowFixture flow;

    public ScoresViewModelTests()
    {
        // xUnit builds a new instance per test case, so this runs before each one. The reset
        // precedes the fixture so that the fixture starts from fresh statics.
        ProcessStatics.Reset();
        flow = new RunFlowFixture();
    }

    public void Dispose()
    {
        flow.Dispose();
        ProcessStatics.Reset();
    }

    /// <summary>
    /// Fractions of a metre are dropped, not rounded: 99.9 gives 99. In the second run 12.5 counts
    /// as 12 and 37 coins as 370, which makes the total 382.
    /// </summary>
    public static TheoryData<float, int, string[]> Runs => new()
    {
        // distance, coins, then each row as "title|value|multiplier|result|background"
        { 99.9f, 0, ["Distance|||99|False", "Coins|0|x 10|0|False", "Combos|||0|False", "<b>Total</b>|||<b>99</b>|True"] },
        { 12.5f, 37, ["Distance|||12|False", "Coins|37|x 10|370|False", "Combos|||0|False", "<b>Total</b>|||<b>382</b>|True"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_rows_show_the_runs_results_with_only_the_coins_multiplied_and_the_total_in_bold(float distance, int coins, string[] rows)
    {
        Run(distance, coins);
        using ScoresViewModel scores = Scores();

        Assert.Equal(rows, Rows(scores));
    }

    [Fact]
    public void The_rows_are_read_afresh_each_time_the_screen_is_shown()
    {
        Run(10f, 1);
        using ScoresViewModel scores = Scores();
        // Adds to the same run, so the rebuilt rows must show 10 + 5 = 15 metres and 3 coins, for
        // a total of 15 + 30 = 45.
        Run(5f, 2);
        scores.BuildRows();

        Assert.Equal(["Distance|||15|False", "Coins|3|x 10|30|False", "Combos|||0|False", "<b>Total</b>|||<b>45</b>|True"], Rows(scores));
    }

    [Theory]
    [InlineData(true, new[] { 99 })]
    [InlineData(false, new int[0])]
    public void Main_menu_ends_the_run_uploading_only_after_yes_then_reloads_the_scene_behind_the_clip(bool yes, int[] uploaded)
    {
        Run(99.9f, 0);
        using ScoresViewModel scores = Scores();
        scores.MainMenu();
        (string text, string first, _, string second, _, bool vertical) = Assert.Single(flow.Popups.shown);
        Assert.Equal(("Do you want to save your score in the leaderboad?", "Yes", "No", false), (text, first, second, vertical));
        if (yes)
        {
            flow.Popups.PressFirst();
        }
        else
        {
            flow.Popups.PressSecond();
        }
        flow.Host.Step(3);

        // The whole list is compared, so the order counts: the UI reset and the reload must fall
        // between the clip's "out" and "in", while the screen is covered.
        Assert.Equal(["ended", "out", UIGameEvents.ResetUI, "reload", "in"], flow.Log);
        Assert.Equal(uploaded, flow.Leaderboard.Scores);
    }

    [Fact]
    public void A_double_yes_on_retry_starts_one_run_and_skips_the_menu_half_a_second_after_uncovering()
    {
        using ScoresViewModel scores = Scores();
        scores.Retry();
        scores.Retry();
        // Both popups are open by now, so each is picked by index; the second yes must add neither
        // a log entry nor an upload.
        flow.Popups.PressFirst(0);
        flow.Popups.PressFirst(1);
        flow.Host.Step(3);
        Assert.Equal(["ended", "out", "play False", UIGameEvents.ResetUI, "in"], flow.Log);

        // The checks at 0.45 and 0.55 seconds bracket the half-second delay.
        flow.Host.Advance(0.45);
        Assert.DoesNotContain(UIGameEvents.SkipMenu, flow.Log);
        flow.Host.Advance(0.1);
        Assert.Equal(UIGameEvents.SkipMenu, flow.Log[^1]);
        Assert.Single(flow.Leaderboard.Scores);
    }

    private ScoresViewModel Scores() => new(flow.Host.Engine, flow.Sessions, flow.Popups, flow.Leaderboard, flow.Shuffler, flow.Clip);

    /// <summary>
    /// Adds to the current run instead of starting one, so repeated calls accumulate.
    /// </summary>
    private void Run(float metres, int coins)
    {
        flow.Runner.Player.Transform.Position += new Vector3(0, 0, metres);
        for (int i = 0; i < coins; i++)
        {
            flow.Session.CoinsCounter.Collect();
        }
    }

    private static string[] Rows(ScoresViewModel scores) =>
        [.. scores.Scores.Select(row => $"{row.Title.Value}|{row.Value.Value}|{row.Multiplier.Value}|{row.Result.Value}|{row.BackgroundEnabled.Value}")];
}
