/*
 * Turns raw device figures into named user properties, converting units where needed.
 */
namespace Velmora.Services.Analytics;

/// <summary>The device's user properties.</summary>
public static class UserPropertiesFactory
{
    public static UserProperty CPUCount(int processorCount) => new("cpu_count", processorCount);

    /// <summary>
    /// The cast comes before the division to keep the fraction: 1920 by 1080 gives about 1.78,
    /// where integer division would give 1.
    /// </summary>
    public static UserProperty DisplayRatio(int widthPixels, int heightPixels) => new("display_ratio", (double)widthPixels / heightPixels);

    public static UserProperty GraphicsDeviceName(string name) => new("graphics_device_name", name);

    public static UserProperty GraphicsDeviceVendor(string vendor) => new("graphics_device_vendor", vendor);

    public static UserProperty GraphicsDeviceVersion(string version) => new("graphics_device_version", version);

    /// <summary>
    /// Reported in units of 1024 megabytes, with the fraction kept: 1536 becomes 1.5.
    /// </summary>
    public static UserProperty RAM(int megabytes) => new("ram", megabytes / 1024.0);

    public static UserProperty VRAM(int megabytes) => new("vram", megabytes / 1024.0);

    /// <summary>
    /// Sent as text, since a parameter holds only a string, an integer or a double.
    /// </summary>
    public static UserProperty SupportsVibrations(bool supported) => new("supports_haptics", supported ? "true" : "false");
}
