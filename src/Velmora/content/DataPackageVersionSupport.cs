namespace Velmora.Services.RemoteData;

/// <summary>
/// The lowest application version that may use a content release's assets; a release carries one under the key
/// "metadata".
/// </summary>
public sealed class DataPackageVersionSupport
{
    public string minimumVersion = "";
}
