/*
 * Checks which thread priority, and on Linux which nice value, background content work gets once
 * it has moved to the loading thread. Both tests start work through Content.Background, have it
 * move over, and return what Look reads there, while the test steps the headless host until the
 * work is done. The setting counts as it stood when the work was started, so the tests set it
 * before or after that moment on purpose. Away from Linux only the managed priority is compared.
 */
using System.Globalization;
using Velmora.Engine.Content;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Tests.Content;

public class LoadingPriorityTests
{
    private readonly record struct Seen(ThreadPriority Thread, int? Nice);

    [Theory]
    [InlineData(BackgroundLoadingPriority.Low, ThreadPriority.Lowest, 10)]
    [InlineData(BackgroundLoadingPriority.BelowNormal, ThreadPriority.BelowNormal, 5)]
    [InlineData(BackgroundLoadingPriority.Normal, ThreadPriority.Normal, 0)]
    [InlineData(BackgroundLoadingPriority.High, ThreadPriority.AboveNormal, null)]
    public async Task Background_work_is_processed_at_the_priority_set_before_it_started_and_lowers_no_other_thread(BackgroundLoadingPriority priority, ThreadPriority thread, int? nice)
    {
        using var host = HeadlessHost.Create();
        host.Engine.Application.BackgroundLoadingPriority = priority;

        Task<Seen> work = host.Engine.Content.Background("probe", async work =>
        {
            await Task.Run(() => 0);
            await work.MoveToLoadingThread();
            return Look();
        });
        await host.StepUntilAsync(() => work.IsCompleted);

        Seen seen = await work;
        Assert.Equal(thread, seen.Thread);
        if (OperatingSystem.IsLinux())
        {
            // An unprivileged process may not raise a thread above nice 0; a privileged one gets -5.
            Assert.True(nice is null ? seen.Nice is 0 or -5 : seen.Nice == nice, $"nice {seen.Nice}");
            // The pool's threads must still be at 0, which shows that the change landed on the
            // loading thread alone.
            Assert.All(PoolThreadNiceValues(), value => Assert.Equal(0, value));
        }
    }

    [Fact]
    public async Task A_change_of_priority_leaves_running_work_at_the_priority_it_started_with()
    {
        using var host = HeadlessHost.Create();
        ContentSystem content = host.Engine.Content;
        // Asynchronous continuations keep SetResult below from running the held work inside the
        // test's own call.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Task<Seen> held = content.Background("held", async work =>
        {
            await gate.Task;
            await work.MoveToLoadingThread();
            return Look();
        });

        // The held work has started already, so this change may reach only the quick work started
        // after it.
        host.Engine.Application.BackgroundLoadingPriority = BackgroundLoadingPriority.Low;
        Task settled = content.BackgroundSettled;
        Task<Seen> quick = content.Background("quick", async work =>
        {
            await work.MoveToLoadingThread();
            return Look();
        });
        await settled;
        // The held work still waits at the gate, so the quick work has to get past it within two
        // frames.
        host.StepUntil(() => quick.IsCompleted, maxFrames: 2);
        Assert.False(held.IsCompleted);

        gate.SetResult();
        await host.StepUntilAsync(() => held.IsCompleted);

        Assert.Equal(ThreadPriority.Lowest, (await quick).Thread);
        Assert.Equal(ThreadPriority.Normal, (await held).Thread);
    }

    /// <summary>
    /// Reads the calling thread, through thread-self on Linux, so it must be called after
    /// MoveToLoadingThread.
    /// </summary>
    private static Seen Look() => new(Thread.CurrentThread.Priority, OperatingSystem.IsLinux() ? NiceValue("/proc/thread-self") : null);

    /// <summary>The nice values of the shared pool's threads, which the game's jobs and every transfer run on.</summary>
    private static List<int> PoolThreadNiceValues()
    {
        var values = new List<int>();
        foreach (string task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith(".NET TP", StringComparison.Ordinal))
                {
                    values.Add(NiceValue(task));
                }
            }
            catch (IOException)
            {
                // The thread ended while it was looked at.
            }
        }
        return values;
    }

    private static int NiceValue(string task)
    {
        // The fields after the command name's closing parenthesis start at the third; the nice value is the nineteenth.
        string stat = File.ReadAllText(Path.Combine(task, "stat"));
        // The search is for the last parenthesis because the command name may contain some itself.
        // Adding 2 skips it and the space, so index 0 is the third field and the nineteenth is at
        // 19 - 3 = 16.
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[16], CultureInfo.InvariantCulture);
    }
}
