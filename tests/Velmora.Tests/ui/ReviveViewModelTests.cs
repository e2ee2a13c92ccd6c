/*
 * Tests ReviveViewModel on a character that has really crashed: the constructor places an obstacle
 * in its way and steps the host until it is dead. The bus event and the controller's onRevive
 * listener both write to log, so their order can be compared, while a RevivesCounter gathers the
 * revives for counting. One AdsSdk with a 10 s cooldown serves the AdsPlayers made in a test, so
 * an advert played through one affects the readiness another sees.
 */
using R3;
using Velmora.Engine.Platform;
using Velmora.Events;
using Velmora.Services;
using Velmora.Services.Ads;
using Velmora.Tests.Analytics;
using Velmora.Tests.Session;
using Velmora.UI;

namespace Velmora.Tests.UI;

[Collection(GameState.Name)]
public sealed class ReviveViewModelTests : IDisposable
{
    private readonly RunnerFixture runner;
    private readonly DefaultEventSystem bus = new();
    private readonly RevivesCounter revives;
    private readonly AdsSdk ads;
    private readonly List<string> log = [];

    public ReviveViewModelTests()
    {
        GameState.Reset();
        runner = new RunnerFixture();
        runner.PlaceObstacle(6);
        runner.Controller!.IsRunning = true;
        runner.Host.StepUntil(() => runner.Controller.IsDead, maxFrames: 300);
        revives = new RevivesCounter(bus);
        revives.Enable();
        // The entry captures IsDead while the event is being handled, so it shows whether the
        // announcement came before the revive.
        bus.Subscribe(VelmoraEvents.CharacterRevives, content => log.Add($"{((ReviveEvent)content).reviveFor} while dead: {runner.Controller.IsDead}"), null);
        runner.Controller.onRevive.AddListener(() => log.Add("revived"));
        ads = new AdsSdk(runner.Host.Engine) { cooldownSeconds = 10 };
    }

    public void Dispose()
    {
        runner.Dispose();
        GameState.Reset();
    }

    [Fact]
    public void Each_revive_announces_itself_once_before_the_character_comes_back_and_a_double_press_revives_once()
    {
        using ReviveViewModel revive = Revive("velmora-test");
        revive.ReviveForCoins();
        revive.ReviveForCoins();
        Assert.Equal(["Coins while dead: True", "revived"], log);

        runner.Controller!.IsRunning = true;
        // Moves the character well on before the next obstacle. The second crash checks that
        // ignoring a double press does not block a later revive on the same view model.
        runner.Host.Advance(6);
        runner.PlaceObstacle(runner.Player.Transform.Position.Z + 3);
        runner.Host.StepUntil(() => runner.Controller.IsDead, maxFrames: 300);
        revive.ReviveForCoins();

        Assert.Equal([ReviveFor.Coins, ReviveFor.Coins], revives.Revives.Select(e => e.reviveFor));
    }

    [Fact]
    public void The_advert_button_follows_the_adverts_readiness_checked_every_two_seconds()
    {
        using ReviveViewModel revive = Revive("velmora-test");
        var seen = new List<bool>();
        using IDisposable watching = revive.AdButtonEnabled.Subscribe(seen.Add);
        Assert.Equal([true], seen);

        // The advert starts at 0 s and readiness is checked every 2 s, so the button is still on
        // at 1.9 s and off by 2.1 s.
        Assert.True(new AdsPlayer(new RecordingAnalytics(), ads, "velmora-test").Play(AdType.Video, null, null, null));
        runner.Host.Advance(1.9);
        Assert.Equal([true], seen);
        runner.Host.Advance(0.2);
        Assert.Equal([true, false], seen);
        runner.Host.Engine.UI.Click(AdvertCard.SkipButtonName);
        runner.Host.Advance(4);
        runner.Host.Engine.UI.Click(AdvertCard.SkipButtonName);
        Assert.Null(ads.Card);
        // The advert closed at about 6.1 s, so the cooldown ends near 16.1 s. The check at 16 s
        // just misses that; the one at 18 s turns the button on, before the last look at 18.2 s.
        runner.Host.Advance(9.8);
        Assert.Equal([true, false], seen);
        runner.Host.Advance(2.3);
        Assert.Equal([true, false, true], seen);
        Assert.Empty(log);
    }

    [Fact]
    public void An_advert_revives_whatever_its_outcome_and_one_that_does_not_start_leaves_the_screen_usable()
    {
        using (ReviveViewModel none = Revive(""))
        {
            // No advert starts here, so the press must neither revive the character nor announce
            // anything.
            none.ReviveForAd();
            runner.Host.Advance(1);
            Assert.Empty(log);
            Assert.True(runner.Controller!.IsDead);
            Assert.False(none.AdButtonEnabled.CurrentValue);
        }

        using ReviveViewModel revive = Revive("velmora-test");
        revive.ReviveForAd();
        revive.ReviveForAd();
        // Two presses followed by a skip must still give one announcement and one revive.
        runner.Host.Advance(5.1);
        Assert.True(runner.Host.Engine.UI.Click(AdvertCard.SkipButtonName));

        Assert.Equal(["Ad while dead: True", "revived"], log);
        Assert.Contains("Ads: Skipped!", runner.Host.Logs.Messages(LogLevel.Warning));
    }

    private ReviveViewModel Revive(string gameId) => new(bus, new AdsPlayer(new RecordingAnalytics(), ads, gameId), runner.Host.Engine, null, 100);
}
