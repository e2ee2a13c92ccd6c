/*
 * Reports a device snapshot to analytics as a series of user properties, one call for each. All
 * the work happens in the constructor, so creating an instance is the report, and creating another
 * sends everything again.
 */
namespace Velmora.Services.Analytics;

/// <summary>Reports the device's properties once, when created.</summary>
public sealed class DeviceUserPropertiesSetter
{
    private readonly IAnalytics analytics;

    public DeviceUserPropertiesSetter(IAnalytics analytics, DeviceInfo device)
    {
        // Both arguments are checked before the first call, so a null one throws with nothing
        // reported yet.
        ArgumentNullException.ThrowIfNull(analytics);
        ArgumentNullException.ThrowIfNull(device);
        this.analytics = analytics;
        // The calls run in sequence, so an exception from one leaves the later properties unsent.
        this.analytics.SetUserProperty(UserPropertiesFactory.CPUCount(device.ProcessorCount));
        this.analytics.SetUserProperty(UserPropertiesFactory.DisplayRatio(device.ScreenWidth, device.ScreenHeight));
        this.analytics.SetUserProperty(UserPropertiesFactory.GraphicsDeviceName(device.GraphicsDeviceName));
        this.analytics.SetUserProperty(UserPropertiesFactory.GraphicsDeviceVendor(device.GraphicsDeviceVendor));
        this.analytics.SetUserProperty(UserPropertiesFactory.GraphicsDeviceVersion(device.GraphicsDeviceVersion));
        this.analytics.SetUserProperty(UserPropertiesFactory.RAM(device.SystemMemoryMegabytes));
        this.analytics.SetUserProperty(UserPropertiesFactory.VRAM(device.GraphicsMemoryMegabytes));
        this.analytics.SetUserProperty(UserPropertiesFactory.SupportsVibrations(device.SupportsVibration));
    }
}
