/*
 * Checks that a data folder serves one instance at a time, first through InstanceLock within this
 * process and then against real child processes. The folder belongs to the test, so children are
 * started with RunInAsync or Start, which leave it in place; RunAsync would make and delete one of
 * its own.
 */
using System.Diagnostics;

namespace Velmora.Desktop.Tests;

public sealed class InstanceLockTests : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("velmora-lock-").FullName;

    public void Dispose() => Directory.Delete(dataFolder, recursive: true);

    [Fact]
    public void A_held_folder_is_refused_until_its_lock_is_let_go_and_an_unusable_folder_only_goes_unlocked()
    {
        Assert.Equal(InstanceLock.Outcome.Acquired, InstanceLock.TryAcquire(dataFolder, out InstanceLock? first, out _));
        // The lock excludes a second holder even within the same process.
        Assert.Equal(InstanceLock.Outcome.Refused, InstanceLock.TryAcquire(dataFolder, out InstanceLock? second, out string? problem));
        Assert.Null(second);
        Assert.False(string.IsNullOrEmpty(problem));

        first!.Dispose();
        Assert.Equal(InstanceLock.Outcome.Acquired, InstanceLock.TryAcquire(dataFolder, out InstanceLock? again, out _));
        again!.Dispose();

        // A plain file stands where a folder is expected, so the answer is Unavailable, which is
        // distinct from being held by another.
        string notAFolder = Path.Combine(dataFolder, "file");
        File.WriteAllText(notAFolder, "");
        Assert.Equal(InstanceLock.Outcome.Unavailable, InstanceLock.TryAcquire(notAFolder, out _, out _));
    }

    [Fact]
    public async Task A_second_instance_on_the_same_folder_is_refused_with_one_line_and_touches_nothing_there()
    {
        Assert.Equal(InstanceLock.Outcome.Acquired, InstanceLock.TryAcquire(dataFolder, out InstanceLock? held, out _));
        using (held)
        {
            DesktopProcess.Result result = await DesktopProcess.RunInAsync(dataFolder, false, "--headless", "--seconds", "5");

            Assert.Equal(1, result.ExitCode);
            Assert.Equal(
                $"Velmora could not start: Velmora is already running with the data folder {dataFolder}; close it first, or set VELMORA_DATA_DIR to use another folder.",
                result.Errors.Trim());
            // The lock file held by this test is the only entry, so the refused run left nothing
            // behind.
            Assert.Equal([InstanceLock.FileName], Directory.GetFileSystemEntries(dataFolder).Select(Path.GetFileName));
        }
    }

    [Fact]
    public async Task The_os_lets_go_of_the_folder_when_an_instance_is_killed()
    {
        ProcessStartInfo start = DesktopProcess.Start(dataFolder, false, "--headless", "--seconds", "100000");
        using Process game = Process.Start(start)!;
        try
        {
            // The services log their first line only once the folder is locked.
            using var deadline = new CancellationTokenSource(DesktopProcess.Timeout);
            // ReadLineAsync returns null at the end of the stream, so a game that exits early ends
            // the loop instead of hanging it.
            while (await game.StandardError.ReadLineAsync(deadline.Token) is { } line && !line.Contains("ServicesInitializer awake", StringComparison.Ordinal))
            {
            }
            Assert.Equal(InstanceLock.Outcome.Refused, InstanceLock.TryAcquire(dataFolder, out _, out _));

            // A killed process runs no cleanup of its own, so the release has to come from the
            // operating system. Kill does not wait for the end, hence the wait before the lock is
            // tried again.
            game.Kill();
            await game.WaitForExitAsync(deadline.Token);

            Assert.Equal(InstanceLock.Outcome.Acquired, InstanceLock.TryAcquire(dataFolder, out InstanceLock? taken, out _));
            taken!.Dispose();
        }
        finally
        {
            // A failure above can leave the game in its very long run, which would outlive the
            // test.
            if (!game.HasExited)
            {
                game.Kill();
            }
        }
    }
}
