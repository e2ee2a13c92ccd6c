/*
 * Constructing this object enlists the main package, so the manager's next CheckUpdates call
 * covers it.
 */
using Velmora.Services.RemoteData;

namespace Velmora.Services;

/// <summary>Owns the game's content package and adds it to the packages manager.</summary>
public sealed class MainContentUpdater
{
    private readonly RemoteDataPackagesManager dataPackagesManager;

    public MainContentUpdater(RemoteDataPackagesManager dataManager, MainDataPackage mainDataPackage)
    {
        dataPackagesManager = dataManager ?? throw new ArgumentNullException(nameof(dataManager));
        MainDataPackage = mainDataPackage ?? throw new ArgumentNullException(nameof(mainDataPackage));
        // Add keeps duplicates: a second updater built on the same manager and package would make
        // each CheckUpdates check it twice.
        dataPackagesManager.Add(mainDataPackage);
    }

    public RemoteDataPackagesManager DataPackagesManager => dataPackagesManager;

    public MainDataPackage MainDataPackage { get; }
}
