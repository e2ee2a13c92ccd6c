namespace Velmora.Services.RemoteData;

/// <summary>The lowest game version that may use a catalogue's content, carried by the catalogue under "metadata".</summary>
public sealed class DataPackageVersionSupport
{
    public const string Key = "metadata";

    public string minimumVersion = "";
}
