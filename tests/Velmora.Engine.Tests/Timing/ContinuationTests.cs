/*
 * Checks where and when awaited code continues: on the main thread, during a frame, in the order
 * the waits were made. Awaiter writes each resume with its frame number to a list shared by two
 * objects, so one comparison covers order and timing. The other tests post from a pool thread and
 * run R3 operators on the engine's own providers.
 */
using R3;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Timing;

namespace Velmora.Engine.Tests.Timing;

public class ContinuationTests
{
    private sealed class Awaiter : Behaviour
    {
        public List<string>? trace;
        public string label = "";

        protected internal override async void Start()
        {
            trace!.Add($"{label} start@{Host.Time.FrameCount}");
            await GameTime.NextFrame();
            trace!.Add($"{label} resumed@{Host.Time.FrameCount} main={Host.MainContext.IsMainThread}");
            await GameTime.Delay(0.51f, TimeKind.Real);
            trace!.Add($"{label} delayed@{Host.Time.FrameCount}");
        }
    }

    [Fact]
    public void Awaits_resume_on_the_main_thread_at_the_next_frame_in_posting_order()
    {
        using var host = HeadlessHost.Create();
        var trace = new List<string>();
        foreach (string label in new[] { "a", "b" })
        {
            // Start runs in the first frame, not inside AddComponent, so the trace and label can
            // still be set afterwards.
            var awaiter = new GameObject(label).AddComponent<Awaiter>();
            awaiter.trace = trace;
            awaiter.label = label;
        }

        host.Step(2);
        Assert.Equal(["a start@1", "b start@1", "a resumed@2 main=True", "b resumed@2 main=True"], trace);

        host.Time.TimeScale = 0;
        host.Advance(0.6);
        // At 60 frames a second 0.51 s takes 31 frames (30.6 rounded up), so a delay begun in
        // frame 2 ends in frame 33, even at time scale 0.
        Assert.Equal(["a delayed@33", "b delayed@33"], trace.Skip(4));
    }

    [Fact]
    public async Task Work_posted_from_a_worker_thread_runs_in_the_next_drain()
    {
        using var host = HeadlessHost.Create();
        int ranOn = -1;
        await Task.Run(() => host.Engine.MainContext.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        // Post only queues the callback; it runs when Step drains the queue, on the thread that
        // calls Step.
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void R3_frame_and_time_operators_run_on_the_loop_providers()
    {
        using var host = HeadlessHost.Create();
        var frames = new List<long>();
        var timed = new List<string>();
        using IDisposable everyFrame = Observable.EveryUpdate(host.Engine.FrameProvider).Take(3).Select(_ => host.Time.FrameCount).Subscribe(frames.Add);
        using IDisposable delayed = Observable.Return("late").DelayFrame(5, host.Engine.FrameProvider).Subscribe(timed.Add);
        using IDisposable timer = Observable.Timer(TimeSpan.FromSeconds(1.004), host.Engine.ScaledTimeProvider).Subscribe(_ => timed.Add($"timer@{host.Time.FrameCount}"));

        host.Step(10);
        Assert.Equal([1L, 2L, 3L], frames);
        Assert.Equal(["late"], timed);

        host.Time.TimeScale = 0.5f;
        host.Step(100);
        // Ten full frames and 100 at half speed give 10/60 + 100/120 = 1.0 s of scaled time, short
        // of 1.004; frame 111 adds 1/120 and passes it.
        Assert.Equal(["late"], timed);
        host.Step(1);
        Assert.Equal(["late", "timer@111"], timed);
    }
}
