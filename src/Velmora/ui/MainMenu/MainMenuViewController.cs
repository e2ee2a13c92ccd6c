using System.Globalization;
using Velmora.Engine.Platform;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>
/// The main menu: binds the run button to the run command, initialises the resource provider, then lowers the
/// priority of background loading so that loads from here on take less from the frames.
/// </summary>
public sealed class MainMenuViewController : View
{
    public Button? runButton;

    /// <summary>Real seconds between a press of the run button and the start of the run.</summary>
    public float commandDelay = 0.5f;

    /// <summary>The view model made when the menu starts; it is the menu's data context.</summary>
    public MainMenuViewModel? ViewModel { get; private set; }

    protected override void Start() => _ = StartMenuAsync();

    protected override void OnDataContextChanged(object? context)
    {
        if (context is MainMenuViewModel model && runButton is not null)
        {
            BindCommand(runButton, model.RunCommand);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ViewModel?.Dispose();
    }

    private async Task StartMenuAsync()
    {
        try
        {
            Log.Info("STARING MAIN MENU");
            ServiceContainer container = ServiceContainer.Shared;
            ViewModel = new MainMenuViewModel(commandDelay, container.sceneShuffler ?? throw new InvalidOperationException("The main menu needs the scene shuffler of the services."));
            DataContext = ViewModel;
            double started = Host.Time.RealtimeSinceStartup;
            await container.resourceProvider!.InitializeAsync();
            Log.Info("Resource provider initialized correctly in " + (Host.Time.RealtimeSinceStartup - started).ToString(CultureInfo.InvariantCulture) + "s");
            Log.Info("LOAD THREAD PRIORITY: " + Host.Application.BackgroundLoadingPriority.ToString());
            Host.Application.BackgroundLoadingPriority = BackgroundLoadingPriority.Low;
        }
        catch (Exception e)
        {
            Log.Error("The main menu could not start: ", e);
        }
    }
}
