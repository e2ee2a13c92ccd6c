namespace Velmora.Services.RemoteData;

/// <summary>Names a content package; carried as data.</summary>
public sealed class DataPackageIdentifier
{
    public string packageIdentifier = "";
}
