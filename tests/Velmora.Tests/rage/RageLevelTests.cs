/*
 * Tests single rage rungs without a tracker: how events and frames change their progress, what
 * they set on the player's motor, and where their tuning comes from. A rung must be enabled before
 * it reacts to scene events or host frames. The first rung made starts the remote config fetch, a
 * later host step delivers the result, and rungs made after that apply it as they are built. The
 * config service is shared by the process, so state is reset around each test.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.RageLevels;
using Velmora.Services;

namespace Velmora.Tests.Rage;

[Collection(GameState.Name)]
public sealed class RageLevelTests : IDisposable
{
    private readonly RageScene scene;
    private readonly List<string> log = [];

    public RageLevelTests()
    {
        GameState.Reset();
        scene = new RageScene();
    }

    public void Dispose()
    {
        scene.Dispose();
        GameState.Reset();
    }

    /// <summary>
    /// A marker adds 0.25 and a coin 0.1, so 0.85 with a coin gives 0.95 and stays below one. The
    /// last row starts above one: a rung by itself does not cap its progress, and it reports
    /// reaching one again at 1.6.
    /// </summary>
    [Theory]
    [InlineData(true, 0.9f, 1.15f, new[] { "OnBump", "OnReachedOne" })]
    [InlineData(false, 0.85f, 0.95f, new[] { "OnBump" })]
    [InlineData(false, 1.5f, 1.6f, new[] { "OnBump", "OnReachedOne" })]
    public void An_increase_adds_its_value_then_bumps_then_reports_reaching_one(bool marker, float start, float expected, string[] events)
    {
        ZeroRageLevel level = Enabled(new ZeroRageLevel(scene.Events, scene.Player));
        level.SetProgress(start);
        // Setting progress directly raises no event, even from 1.5, so the log below holds only
        // what the increase caused.
        Assert.Empty(log);

        if (marker)
        {
            scene.HitMarker();
        }
        else
        {
            scene.Collect();
        }

        Assert.Equal(expected, level.Progress, 0.000001f);
        Assert.Equal(events, log);
    }

    [Fact]
    public void A_whole_second_frame_decays_to_exactly_zero_once_and_the_decay_waits_for_the_next_increase()
    {
        ZeroRageLevel level = Enabled(new ZeroRageLevel(scene.Events, scene.Player));
        level.SetProgress(0.05f);
        // The decay is 0.1 per second, so a one-second frame would take 0.05 to -0.05; progress
        // must stop at exactly zero.
        scene.Host.FrameDelta = 1;

        scene.Host.Step();
        Assert.Equal(0f, level.Progress);
        Assert.Equal(["OnUpdate", "OnReachedZero"], log);
        // Once empty, the rung stays quiet: three more frames add neither an update nor another
        // zero report.
        scene.Host.Step(3);
        Assert.Equal(2, log.Count);

        scene.Collect();
        // The coin brings progress to 0.1 and half a second takes 0.05 of it, which shows that the
        // decay runs again.
        scene.Host.FrameDelta = 0.5;
        scene.Host.Step();
        Assert.Equal(0.05f, level.Progress, 0.000001f);
        Assert.Equal(["OnUpdate", "OnReachedZero", "OnBump", "OnUpdate"], log);
    }

    [Fact]
    public void A_disabled_level_neither_rises_nor_sinks()
    {
        ZeroRageLevel level = Enabled(new ZeroRageLevel(scene.Events, scene.Player));
        level.SetProgress(0.5f);

        level.Disable();
        scene.HitMarker();
        scene.Host.Step(10);

        Assert.Equal(0.5f, level.Progress);
        Assert.Empty(log);
    }

    [Fact]
    public void Each_rung_retunes_the_motor_on_enable_and_leaves_unnamed_settings_to_the_rungs_below()
    {
        BaseCharacterRageLevel[] ladder =
        [
            new ZeroRageLevel(scene.Events, scene.Player), new FirstRageLevel(scene.Events, scene.Player), new SecondRageLevel(scene.Events, scene.Player),
            new ThirdRageLevel(scene.Events, scene.Player), new FourthRageLevel(scene.Events, scene.Player), new FifthRageLevel(scene.Events, scene.Player),
        ];
        var tuned = new List<(float Speed, bool QuickLand, int Jumps)>();
        // The rungs share one motor and run from lowest to highest. Disabling does not undo what a
        // rung has set, so a value like the quick landing of the second rung is still there for
        // those above. Changing the order would change the expected tuples.
        foreach (BaseCharacterRageLevel level in ladder)
        {
            level.Enable();
            tuned.Add((scene.Motor.m_AnimSpeedMultiplier, scene.Motor.allowQuickLand, scene.Motor.amountOfMultipleJumps));
            level.Disable();
        }

        Assert.Equal([(1.5f, false, 1), (1.75f, false, 1), (2f, true, 1), (2.25f, true, 2), (2.5f, true, 2), (3f, true, 2)], tuned);
        // Only the two lowest rungs write these lines; the other four enable and disable without
        // one.
        Assert.Equal(
            ["RL: Zero rage level enabled!", "RL: Zero rage level disabled!", "RL: First rage level enabled!", "RL: First rage level disabled!"],
            scene.Host.Logs.Messages(LogLevel.Information).Where(m => m.StartsWith("RL: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_player_without_motor_or_controller_is_reported_and_the_rung_still_works()
    {
        var bare = new GameObject("bare");

        // The missing parts are reported once, while progress still works: one hit gives 0.25.
        var level = new SecondRageLevel(scene.Events, bare);
        level.Enable();
        scene.HitMarker();

        Assert.Equal(["Couldn't find character controller script on players object"], scene.Host.Logs.Messages(LogLevel.Error));
        Assert.Equal(0.25f, level.Progress);
    }

    [Fact]
    public void The_first_rung_fetches_the_tuning_once_and_every_rung_applies_it_whenever_it_is_made()
    {
        string path = Path.Combine(scene.Host.Engine.Application.PersistentDataPath, "remote.json");
        File.WriteAllText(path, """{"rageLevel0": {"bumpValue": 0.5}, "rageLevel1": {"bumpValue": 0.3, "coinValue": 0.05, "increaseMultiplier": 2, "decreaseMultiplier": 1.5, "reactionTime": 0.4, "pauseTime": 1}}""");
        // Must come before the first rung is made, because making it starts the fetch.
        RemoteConfigService.Shared.Configure(path);

        var zero = new ZeroRageLevel(scene.Events, scene.Player);
        var waiting = new FirstRageLevel(scene.Events, scene.Player);
        // The result has not arrived yet, so the built-in tuning still holds until the next step.
        Assert.Equal((0.25f, 0.1f, 1f, 1f), Tuning(zero));
        scene.Host.Step();
        var late = new FirstRageLevel(scene.Events, scene.Player);
        var missing = new FifthRageLevel(scene.Events, scene.Player);

        // The document's section replaces the whole tuning: rageLevel0 names only bumpValue, so
        // the other values become 0 and do not keep their defaults.
        Assert.Equal((0.5f, 0f, 0f, 0f), Tuning(zero));
        Assert.Equal((0.3f, 0.05f, 2f, 1.5f), Tuning(waiting));
        Assert.Equal((0.3f, 0.05f, 2f, 1.5f), Tuning(late));
        // The document has no rageLevel5 section, which counts as an empty one and gives zeros.
        Assert.Equal((0f, 0f, 0f, 0f), Tuning(missing));
        // The multiplier of 1.5 is kept apart and leaves the base ratio as it was.
        Assert.Equal(0.1f, late.DecreaseRatio);
        // One fetch serves four rungs, so its status appears once. The applied line is written per
        // rung object, hence rageLevel1 twice: for the one that waited and the one made later.
        Assert.Equal(
        [
            "Remote config fetch status: Success",
            "Remote config fetch origin: File",
            "[rageLevel0] applied config: bumpValue: 0.5] applied config: coinValue: 0] applied config: increaseMultiplier: 0] applied config: decreaseMultiplier: 0] applied config: reactionTime: 0] applied config: pauseTime: 0",
            "[rageLevel1] applied config: bumpValue: 0.3] applied config: coinValue: 0.05] applied config: increaseMultiplier: 2] applied config: decreaseMultiplier: 1.5] applied config: reactionTime: 0.4] applied config: pauseTime: 1",
            "[rageLevel1] applied config: bumpValue: 0.3] applied config: coinValue: 0.05] applied config: increaseMultiplier: 2] applied config: decreaseMultiplier: 1.5] applied config: reactionTime: 0.4] applied config: pauseTime: 1",
            "[rageLevel5] applied config: bumpValue: 0] applied config: coinValue: 0] applied config: increaseMultiplier: 0] applied config: decreaseMultiplier: 0] applied config: reactionTime: 0] applied config: pauseTime: 0",
        ],
            scene.Host.Logs.Messages(LogLevel.Information).Where(m => m.StartsWith("Remote config", StringComparison.Ordinal) || m.StartsWith('[')));
    }

    [Theory]
    [InlineData("", "NotConfigured")]
    [InlineData("no-such-remote-config.json", "Failed")]
    public void Without_a_document_every_rung_keeps_its_built_in_tuning(string source, string status)
    {
        RemoteConfigService.Shared.Configure(source);

        var zero = new ZeroRageLevel(scene.Events, scene.Player);
        scene.Host.Step();
        // Made after the failed fetch, yet it keeps the defaults. Zeros for a missing section
        // apply only when a document was loaded.
        var fifth = new FifthRageLevel(scene.Events, scene.Player);

        Assert.Equal((0.25f, 0.1f, 1f, 1f), Tuning(zero));
        Assert.Equal((0.25f, 0.1f, 1f, 1f), Tuning(fifth));
        Assert.Contains("Remote config fetch status: " + status, scene.Host.Logs.Messages(LogLevel.Information));
    }

    private static (float Bump, float Coin, float Increase, float Decrease) Tuning(BaseRageLevel level) =>
        (level.BumpValue, level.CoinValue, level.IncreaseMultiplier, level.DecreaseMultiplier);

    /// <summary>
    /// Subscribes after enabling, so whatever Enable itself raises stays out of the log. Returns
    /// the same object, which lets a test create and prepare a rung in one expression.
    /// </summary>
    private T Enabled<T>(T level) where T : BaseRageLevel
    {
        level.Enable();
        level.OnBump += _ => log.Add("OnBump");
        level.OnReachedOne += _ => log.Add("OnReachedOne");
        level.OnUpdate += _ => log.Add("OnUpdate");
        level.OnReachedZero += _ => log.Add("OnReachedZero");
        return level;
    }
}
