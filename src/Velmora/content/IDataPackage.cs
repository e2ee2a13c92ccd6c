using Velmora.Engine.Content;

namespace Velmora.Services.RemoteData;

/// <summary>
/// A content package: a catalogue on the content-delivery service and the bundles it lists. Its values are
/// those of the last completed check (all false / 0 before one).
/// </summary>
public interface IDataPackage
{
    /// <summary>The content of the cached catalogue is complete on the device, so the game can run from the cache.</summary>
    bool IsDataAvailable { get; }

    /// <summary>The remote catalogue differs from the cached one, its content has bytes to download, or nothing is cached.</summary>
    bool IsUpdateAvailable { get; }

    /// <summary>This build of the game is at least the minimum version the remote catalogue demands.</summary>
    bool IsPendingUpdateCompatible { get; }

    /// <summary>Bytes still to download for the remote content; 0 when no update is available.</summary>
    long UpdateSize { get; }

    /// <summary>Downloads the remote content and switches to the updated catalogue.</summary>
    Task UpdateAsync();

    /// <summary>The running download, whose status gives its progress; null when none runs.</summary>
    ContentOperation? DownloadOperation { get; }

    /// <summary>Recomputes the values above.</summary>
    Task CheckForUpdatesAsync();

    /// <summary>Whether the last check could read the remote catalogue, so that its version requirement is known.</summary>
    bool IsRemoteCatalogLoaded { get; }
}
