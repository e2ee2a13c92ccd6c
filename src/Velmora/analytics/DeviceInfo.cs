using System.Runtime.InteropServices;
using Velmora.Engine.Platform;

namespace Velmora.Services.Analytics;

/// <summary>
/// What the game can tell about the device it runs on. The graphics fields stay "unknown" (and graphics memory 0)
/// until a host that knows its graphics device reports them.
/// </summary>
public sealed record DeviceInfo(
    int ProcessorCount,
    int ScreenWidth,
    int ScreenHeight,
    string GraphicsDeviceName,
    string GraphicsDeviceVendor,
    string GraphicsDeviceVersion,
    int SystemMemoryMegabytes,
    int GraphicsMemoryMegabytes,
    bool SupportsVibration,
    string DeviceModel)
{
    public static DeviceInfo Of(Application application)
    {
        ArgumentNullException.ThrowIfNull(application);
        long memory = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return new DeviceInfo(
            Environment.ProcessorCount,
            application.ScreenWidth,
            application.ScreenHeight,
            "unknown",
            "unknown",
            "unknown",
            (int)Math.Min(int.MaxValue, memory / (1024 * 1024)),
            0,
            false,
            $"{application.PlatformName} {RuntimeInformation.OSArchitecture} desktop");
    }
}
