using Velmora.Engine.Content;
using Velmora.Engine.Hosting;

namespace Velmora.Services.RemoteData;

/// <summary>
/// Checks every content package of the game. The first check initialises the content system and takes away the
/// locators it starts with, but for the templates the game registers in code, so that packaged content is
/// answered only by the locators the packages register themselves.
/// </summary>
public sealed class RemoteDataPackagesManager
{
    private readonly EngineHost host;
    private readonly List<IDataPackage> dataPackages = [];
    private bool contentSystemInitialized;

    public RemoteDataPackagesManager(EngineHost host)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
    }

    public IReadOnlyList<IDataPackage> DataPackages => dataPackages;

    public void Add(IDataPackage package) => dataPackages.Add(package ?? throw new ArgumentNullException(nameof(package)));

    /// <summary>Runs every package's check at once and ends when all have; fails if any does. Call it on the main thread.</summary>
    public async Task CheckUpdates()
    {
        if (!contentSystemInitialized)
        {
            ContentOperation<IResourceLocator> initializing = host.Content.InitializeAsync();
            await initializing.Task;
            if (initializing.OperationException is { } error)
            {
                throw new InvalidOperationException("The content system could not be initialised: " + error.Message, error);
            }
            contentSystemInitialized = true;
            foreach (IResourceLocator locator in host.Content.ResourceLocators.ToArray())
            {
                if (locator.LocatorId != ContentSystem.CodeLocatorId)
                {
                    host.Content.RemoveResourceLocator(locator);
                }
            }
        }
        await Task.WhenAll(dataPackages.Select(package => package.CheckForUpdatesAsync()));
    }
}
