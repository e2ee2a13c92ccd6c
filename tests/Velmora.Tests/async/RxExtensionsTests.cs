/*
 * Checks the log lines that the Debug operator writes around an R3 stream. Each test passes a
 * small source through Debug with the tag "tag", and Lines() then reads back the information
 * messages captured by the headless host. xUnit builds a new instance of the class per test, so
 * each one starts with its own host and log.
 */
using R3;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Utils;

namespace Velmora.Tests.Async;

public sealed class RxExtensionsTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Completion_is_logged_before_termination()
    {
        using IDisposable _ = Observable.Range(1, 2).Debug("tag").Subscribe();
        Assert.Equal(["[tag]: on subscribe", "[tag]: on next: 1", "[tag]: on next: 2", "[tag]: on completed", "[tag]: on terminate"], Lines());
    }

    [Fact]
    public void An_error_is_logged_before_termination()
    {
        using IDisposable _ = Observable.Throw<int>(new InvalidOperationException("bad")).Debug("tag").Subscribe(_ => { }, _ => { });
        // Index 0 holds the subscribe line, so the error sits at 1 and the termination at 2.
        Assert.Equal("[tag]: on error: System.InvalidOperationException: bad", Lines()[1]);
        Assert.Equal("[tag]: on terminate", Lines()[2]);
    }

    [Fact]
    public void Disposing_before_the_end_is_logged_as_a_cancel()
    {
        var subject = new Subject<string>();
        IDisposable subscription = subject.Debug("tag").Subscribe();
        subject.OnNext("x");
        subscription.Dispose();
        // The list is compared whole, so a line for this late value would fail the test.
        subject.OnNext("y");
        Assert.Equal(["[tag]: on subscribe", "[tag]: on next: x", "[tag]: on cancel"], Lines());
    }

    private List<string> Lines() => [.. host.Logs.Messages(LogLevel.Information)];
}
