using Velmora.Engine.Platform;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>
/// The main menu's data: the run command, which starts a run <see cref="commandDelay"/> real seconds after the
/// press. It is disabled from the press until the run has started, so a second press cannot start a second
/// run; a start that fails is logged and the command is enabled again for another try.
/// </summary>
public sealed class MainMenuViewModel : ViewModel
{
    public readonly float commandDelay;

    private readonly ISceneShuffler sceneShuffler;
    private readonly Command runCommand;

    public MainMenuViewModel(float commandDelay, ISceneShuffler sceneShuffler)
    {
        this.commandDelay = commandDelay;
        this.sceneShuffler = sceneShuffler ?? throw new ArgumentNullException(nameof(sceneShuffler));
        runCommand = new Command(Run);
        Disposables.Add(runCommand);
    }

    public Command RunCommand => runCommand;

    private void Run()
    {
        runCommand.CanExecute.Value = false;
        _ = RunAsync();
    }

    private async Task RunAsync()
    {
        try
        {
            await GameTime.Delay(commandDelay, TimeKind.Real);
            await sceneShuffler.PlayAsync(false);
        }
        catch (Exception e)
        {
            Log.Error("The run could not start: ", e);
        }
        finally
        {
            if (!IsDisposed)
            {
                runCommand.CanExecute.Value = true;
            }
        }
    }
}
