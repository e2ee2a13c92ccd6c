/*
 * Checks that a GameTime wait ends cancelled when its token is cancelled, for waits by frame, by
 * scaled time and by real time. Start turns the enum case into the matching call, and one theory
 * runs two waits side by side on a headless host, cancelling just the second.
 */
using Velmora.Engine.Hosting;
using Velmora.Engine.Timing;

namespace Velmora.Engine.Tests.Timing;

public class CancellationTests
{
    public enum Wait
    {
        NextFrame,
        ScaledDelay,
        RealDelay,
    }

    private static Task Start(Wait wait, CancellationToken token) => wait switch
    {
        Wait.NextFrame => GameTime.NextFrame(token),
        Wait.ScaledDelay => GameTime.Delay(1f, TimeKind.Scaled, token),
        _ => GameTime.Delay(1f, TimeKind.Real, token),
    };

    [Theory]
    [InlineData(Wait.NextFrame)]
    [InlineData(Wait.ScaledDelay)]
    [InlineData(Wait.RealDelay)]
    public void A_cancelled_wait_ends_cancelled_and_leaves_no_call_behind(Wait wait)
    {
        using var host = HeadlessHost.Create();
        using var cancellation = new CancellationTokenSource();
        Task waiting = Start(wait, cancellation.Token);

        using var second = new CancellationTokenSource();
        Task cancelled = Start(wait, second.Token);
        second.Cancel();
        // The 1.1 seconds outlast both 1 second delays, so the wait whose token stays live
        // finishes in each case.
        host.Advance(1.1);

        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.True(cancelled.IsCanceled);
        Assert.Equal(0, host.Scheduler.PendingCount);
        Assert.True(Start(wait, second.Token).IsCanceled, "an already cancelled token starts no wait");
    }
}
