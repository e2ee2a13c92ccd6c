using Velmora.Engine.Content;
using Velmora.Engine.Hosting;

namespace Velmora.Services;

/// <summary>The game's one content package: all of the catalogue "catalog_staging_0.0.1.json" of the production channel.</summary>
public sealed class MainDataPackage : Velmora.Services.RemoteData.CatalogDataPackage
{
    public const string StagingChannel = "staging";

    public MainDataPackage(EngineHost host, string origin, string bucket)
        : base(host, ContentAddress.ReleasePath(origin, bucket, GameContent.Channel) + GameContent.CatalogFileName, null, MergeMode.Intersection)
    {
        RemotePathProduction = ContentAddress.ReleasePath(origin, bucket, GameContent.Channel);
        RemotePathStaging = ContentAddress.ReleasePath(origin, bucket, StagingChannel);
    }

    /// <summary>The production channel's address, to which a file name is appended.</summary>
    public string RemotePathProduction { get; }

    /// <summary>The staging channel's address, to which a file name is appended.</summary>
    public string RemotePathStaging { get; }

    public string SelectPath() => RemotePathProduction;
}
