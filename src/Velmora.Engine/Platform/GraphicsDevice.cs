namespace Velmora.Engine.Platform;

/// <summary>
/// What the host's graphics driver says about the device it draws with. Texts the driver does not give are
/// "unknown"; memory it does not give is 0.
/// </summary>
public sealed record GraphicsDevice(string Name, string Vendor, string Version, int MemoryMegabytes)
{
    public const string UnknownText = "unknown";

    /// <summary>A host that draws nothing, or one whose driver answered nothing.</summary>
    public static GraphicsDevice Unknown { get; } = new(UnknownText, UnknownText, UnknownText, 0);
}
