/*
 * Drives NativeHeap with chosen clock times and a counting trim function, then with its default
 * one on Linux.
 */
namespace Velmora.Desktop.Tests;

public sealed class NativeHeapTests
{
    [Fact]
    public void The_heap_is_trimmed_once_an_interval_has_passed_and_never_again_once_trimming_proved_unavailable()
    {
        int calls = 0;
        bool works = true;
        var heap = new NativeHeap(30, () =>
        {
            calls++;
            return works;
        });

        // Trims happen at 30 and 60.5; 59.9 is still short of an interval after 30.
        foreach (double now in new[] { 0, 29.9, 30, 45, 59.9, 60.5, 61 })
        {
            heap.Tick(now);
        }
        Assert.Equal(2, heap.Trims);

        works = false;
        heap.Tick(91);
        // The failed call at 91 is not counted as a trim, and 200 makes no call.
        heap.Tick(200);
        Assert.Equal(3, calls);
        Assert.Equal(2, heap.Trims);
    }

    [SkippableFact]
    public void The_c_library_trims_on_linux()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        var heap = new NativeHeap();
        heap.Tick(NativeHeap.WindowInterval);
        Assert.Equal(1, heap.Trims);
    }
}
