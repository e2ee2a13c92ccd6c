/*
 * Drives an advert player on a headless host and checks when an advert may play, which callback
 * reports its end and which analytics event follows. xUnit builds a new instance for each test
 * case, so the host, the recorder and the outcomes list start fresh. Player builds the player over
 * the shared SDK object, and Play starts a rewarded advert whose three callbacks write into the
 * outcomes list. Advancing the host then moves the advert through its skip delay, its end and the
 * cool-down, which the tests probe just before and just after each limit.
 */
using Velmora.Engine.Hosting;
using Velmora.Services.Ads;

namespace Velmora.Tests.Analytics;

public sealed class AdsPlayerTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly RecordingAnalytics analytics = new();
    private readonly List<string> outcomes = [];
    private readonly AdsSdk ads;

    public AdsPlayerTests()
    {
        ads = new AdsSdk(host.Engine) { cooldownSeconds = 30 };
    }

    public void Dispose() => host.Dispose();

    public enum NotReady
    {
        NoGameId,
        ShowingOne,
        CoolingDown,
    }

    [Theory]
    [InlineData(NotReady.NoGameId)]
    [InlineData(NotReady.ShowingOne)]
    [InlineData(NotReady.CoolingDown)]
    public void An_advert_that_is_not_ready_is_not_played_and_reports_nothing(NotReady why)
    {
        // A single space is the blank game id here, so a check for an empty string alone would let
        // this case through.
        AdsPlayer player = Player(why == NotReady.NoGameId ? " " : "velmora-test");
        if (why != NotReady.NoGameId)
        {
            Assert.True(Play(player));
            if (why == NotReady.CoolingDown)
            {
                // Sixteen seconds outlast the fifteen-second advert, and the two asserts prove
                // that it is gone. The refusal below therefore comes from the cool-down and not
                // from a card that is still up.
                host.Advance(16);
                Assert.Null(ads.Card);
                Assert.Equal(["finished"], outcomes);
                host.Advance(29);
            }
        }
        // The first advert has already reported in the cool-down case, so both lists are emptied
        // to leave just what the refused attempt adds. In the showing case the half second below
        // is too short for the first advert to end.
        analytics.events.Clear();
        outcomes.Clear();

        Assert.False(player.IsAvailable(AdType.Rewarded));
        Assert.False(Play(player));
        host.Advance(0.5);
        Assert.Empty(analytics.events);
        Assert.Empty(outcomes);
    }

    [Fact]
    public void A_skipped_advert_reports_skipped_once_calls_only_on_skipped_and_is_ready_again_after_the_cool_down()
    {
        AdsPlayer player = Player("velmora-test");
        Assert.Equal("rewardedVideo", AdsPlayer.AdId(AdType.Rewarded));
        Assert.True(Play(player));
        AdvertCard card = ads.Card!;
        // Stopped game time must hold back neither the skip button nor the cool-down, so the waits
        // below pass only if both run on real time.
        host.Time.TimeScale = 0;

        host.Advance(4.9);
        // The click reaches the button at 4.9 seconds but the card stays; the same click at 5.1
        // seconds ends the advert.
        Assert.True(host.Engine.UI.Click(AdvertCard.SkipButtonName));
        Assert.Same(card, ads.Card);
        host.Advance(0.2);
        Assert.True(host.Engine.UI.Click(AdvertCard.SkipButtonName));
        // Skipping a card that has already ended must not call back or report a second time.
        card.Skip();
        host.Advance(20);

        Assert.Equal(["skipped"], outcomes);
        Assert.Equal(["ad_impression: ad_type=Rewarded, result=Skipped"], analytics.events);
        Assert.Null(ads.Card);
        Assert.True(card.IsDestroyed);
        // With the 20 seconds above, this is 29.9 seconds after the skip, just inside the
        // cool-down of 30; the next 0.2 seconds pass it.
        host.Advance(9.9);
        Assert.False(player.IsAvailable(AdType.Rewarded));
        host.Advance(0.2);
        Assert.True(player.IsAvailable(AdType.Rewarded) && player.IsAvailable(AdType.Video));
    }

    [Theory]
    [InlineData(false, "finished", "Finished")]
    [InlineData(true, "failed", "Failed")]
    public void An_advert_finishes_after_fifteen_seconds_of_real_time_and_one_that_goes_away_fails(bool destroyed, string outcome, string result)
    {
        AdsPlayer player = Player("velmora-test");
        Assert.True(Play(player));
        host.Time.TimeScale = 0;
        host.Advance(14.9);
        Assert.Empty(outcomes);
        if (destroyed)
        {
            // The card disappears with neither a skip nor a finish, which has to reach the caller
            // as a failure instead of leaving it waiting.
            Engine.Core.GameObject.Destroy(ads.Card!.GameObject);
        }
        host.Advance(1);

        Assert.Equal([outcome], outcomes);
        Assert.Equal([$"ad_impression: ad_type=Rewarded, result={result}"], analytics.events);
    }

    private AdsPlayer Player(string gameId) => new(analytics, ads, gameId);

    private bool Play(AdsPlayer player) =>
        player.Play(AdType.Rewarded, () => outcomes.Add("finished"), () => outcomes.Add("skipped"), () => outcomes.Add("failed"));
}
