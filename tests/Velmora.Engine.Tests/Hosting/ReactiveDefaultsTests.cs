/*
 * Checks that R3 streams started without a provider belong to one engine host, using two headless
 * hosts in one process. Frame and timer streams made while a host is current tick only when that
 * host is stepped. Unhandled subscriber errors go to the log of the host they occur under, so the
 * order of MakeCurrent, Subscribe and Step decides the results.
 */
using R3;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Tests.Hosting;

public class ReactiveDefaultsTests
{
    [Fact]
    public void Operators_without_a_provider_run_on_the_loop_of_the_host_they_were_made_under()
    {
        using var first = HeadlessHost.Create();
        using var second = HeadlessHost.Create();
        int firstFrames = 0;
        int secondFrames = 0;
        var fired = new List<long>();
        first.Engine.MakeCurrent();
        using IDisposable firstEvery = Observable.EveryUpdate().Subscribe(_ => firstFrames++);
        using IDisposable timer = Observable.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ => fired.Add(first.Time.FrameCount));
        second.Engine.MakeCurrent();
        using IDisposable secondEvery = Observable.EveryUpdate().Subscribe(_ => secondFrames++);

        // The timer follows scaled time: half a second at half speed is a second of frames.
        first.Time.TimeScale = 0.5f;
        // At half speed the 0.5 s timer needs 1 s of frame time, about 60 frames, so 55 must not
        // fire it and 65 must.
        first.Step(55);
        Assert.Empty(fired);
        first.Step(10);
        second.Step(3);

        Assert.Equal((65, 3), (firstFrames, secondFrames));
        Assert.InRange(Assert.Single(fired), 59, 62);
    }

    [Fact]
    public void An_error_no_subscriber_handles_goes_to_the_log_of_the_host_it_happened_under_with_its_stack_trace()
    {
        using var first = HeadlessHost.Create();
        using var second = HeadlessHost.Create();
        var subject = new Subject<int>();
        using IDisposable throwing = subject.Subscribe(_ => throw new InvalidOperationException("stream boom"));
        using IDisposable everyFrame = Observable.EveryUpdate().Where(_ => second.Time.FrameCount == 2).Subscribe(_ => throw new FormatException("frame boom"));

        // The subject was subscribed to before this switch, so its error must follow the host
        // current at OnNext, not the one at Subscribe.
        first.Engine.MakeCurrent();
        subject.OnNext(1);
        // Three steps pass frame 2 once, so the filter lets a single throw through.
        second.Step(3);

        string firstError = Assert.Single(first.Logs.Messages(LogLevel.Error));
        string secondError = Assert.Single(second.Logs.Messages(LogLevel.Error));
        Assert.StartsWith("A stream subscriber threw: System.InvalidOperationException: stream boom", firstError, StringComparison.Ordinal);
        Assert.StartsWith("A stream subscriber threw: System.FormatException: frame boom", secondError, StringComparison.Ordinal);
        Assert.Contains(nameof(An_error_no_subscriber_handles_goes_to_the_log_of_the_host_it_happened_under_with_its_stack_trace), firstError, StringComparison.Ordinal);
    }
}
