using System.Globalization;
using Velmora.Engine.Audio;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;
using Velmora.Services;

namespace Velmora.Desktop;

/// <summary>
/// The game without a window: every frame advances a manual clock by exactly one fixed step, so a run covers
/// its simulated seconds as fast as the processor allows and always steps the same way. While the content system
/// reads files off the main thread, the run waits for it rather than stepping on, so loading takes the same frames
/// however fast the disk or the network is (short of a transfer that stalls for seconds). A run the game cannot
/// go on with ends at once with exit code 1 and one line on standard error saying why. With a mixdown path, the
/// run's sound is mixed as it plays and saved as a WAV file at the end, with a line on standard error giving its
/// length, peak and clipped samples.
/// </summary>
public static class HeadlessRun
{
    /// <summary>How long a frame waits for background work before taking it for stalled; parsing never takes this long.</summary>
    private static readonly TimeSpan StalledWork = TimeSpan.FromSeconds(5);

    public static int Run(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var clock = new ManualClock();
        string? failure;
        using (var session = DesktopSession.Open(clock, new ScriptedInput(), options.Seed, new RecordingUrlLauncher()))
        {
            failure = Run(options, session, clock);
        }
        // After the session has closed, so the reason is the run's last line.
        if (failure is not null)
        {
            Console.Error.WriteLine(failure);
            return 1;
        }
        return 0;
    }

    private static string? Run(DesktopOptions options, DesktopSession session, ManualClock clock)
    {
        if (session.Host is not { } host)
        {
            return session.FailureLine;
        }
        PlaySummary summary = GamePlay.InstallSummary(host, options.Autopilot, options.CrashEvery);
        double step = host.Time.FixedDeltaTime;
        long frames = options.Frames ?? long.MaxValue;
        if (options.Seconds is { } seconds)
        {
            // Rounded, because 0.02 is not exact in binary: 5 s must give 250 frames, not 251.
            frames = Math.Min(frames, (long)Math.Round(seconds / step));
        }
        OfflineMixer? mixer = null;
        if (options.MixdownPath is not null)
        {
            mixer = new OfflineMixer();
            host.UseAudio(mixer);
        }
        var stats = new FrameStats(FrameStats.WarmupFor(frames));
        FirstRun.WhenBegun(stats.RestartWarmup);
        var wall = new RealClock();
        double last = wall.Now;
        Task? stalled = null;
        for (long frame = 0; frame < frames && !host.Application.QuitRequested; frame++)
        {
            // Blocking here is safe: the work runs off the main thread and needs nothing from it, and its result
            // waits for a frame to take it; staying on this thread keeps the allocation figures of the frames to come
            // right. Work that finishes nothing for a long while is a stalled transfer: frames go on until something
            // settles, so the game's own time limit on it can run out.
            while (host.Content.PendingBackgroundWork() is { } work && work != stalled)
            {
                if (!((IAsyncResult)work).AsyncWaitHandle.WaitOne(StalledWork))
                {
                    stalled = work;
                }
                last = wall.Now;
            }
            clock.Advance(step);
            host.RunFrame();
            mixer?.Render(step);
            if (session.Failure is not null)
            {
                return session.FailureLine;
            }
            double now = wall.Now;
            stats.Record(now - last);
            last = now;
        }
        stats.Finish();
        if (options.Autopilot)
        {
            Console.Out.WriteLine(summary.ToJson());
        }
        if (options.Stats)
        {
            Console.Out.WriteLine(stats.ToJson());
        }
        return mixer is null ? null : SaveMixdown(mixer, options.MixdownPath!);
    }

    private static string? SaveMixdown(OfflineMixer mixer, string path)
    {
        try
        {
            File.WriteAllBytes(path, mixer.ToWav());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The mixdown could not be written to {path}: {e.Message}";
        }
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Mixdown: {mixer.SampleCount / (double)mixer.SampleRate:0.##} s, peak {mixer.Peak:0.###}, {mixer.ClippedSamples} clipped samples, written to {path}"));
        return null;
    }
}
