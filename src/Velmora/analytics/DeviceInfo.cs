using System.Runtime.InteropServices;
using Velmora.Engine.Platform;

namespace Velmora.Services.Analytics;

/// <summary>
/// What the game can tell about the device it runs on. The graphics fields are the host's graphics device: "unknown"
/// (and graphics memory 0) under a host that draws nothing or where the driver does not say.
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
            application.GraphicsDevice.Name,
            application.GraphicsDevice.Vendor,
            application.GraphicsDevice.Version,
            (int)Math.Min(int.MaxValue, memory / (1024 * 1024)),
            application.GraphicsDevice.MemoryMegabytes,
            false,
            $"{application.PlatformName} {RuntimeInformation.OSArchitecture} desktop");
    }
}
