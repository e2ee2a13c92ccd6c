using System.Globalization;
using R3;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>
/// The revive screen: three buttons for the view model's revives and decline, the coin button interactable only
/// while the run's coins cover the price it shows, the advert button only while a rewarded advert is ready. Once the character lives again (revived here or otherwise) it sends
/// <see cref="revivedMessage"/>, once per showing, so the screen graph can go back to the run.
/// </summary>
public sealed class ReviveView : UIScreen
{
    public Button? reviveForCoins;
    public Button? reviveForAd;
    public Button? dontRevive;
    public Label? coinsLabel;
    public string revivedMessage = "";

    /// <summary>The coins the first revive of a run costs; each further one costs twice the one before.</summary>
    public int firstCoinPrice = 100;

    private ReviveViewModel? viewModel;
    private bool toldRevived;

    public ReviveViewModel? ViewModel => viewModel;

    // The screen owns the game's speed while it shows: a crash during the pause's slow-down or the resume's
    // speed-up leaves it anywhere between a standstill and normal, and a revived character must run on at normal
    // speed. The pause's changes stop once the speed is set here.
    protected override void ViewWillShow()
    {
        toldRevived = false;
        Host.Time.TimeScale = 1;
        viewModel?.ViewWillShow();
    }

    protected override void Start() => DependencyTasks.AddTask([ServiceContainer.DependencyTaskName], CreateViewModel, 0, null);

    protected override void Update()
    {
        if (!toldRevived && viewModel is { IsCharacterDead: false } && revivedMessage.Length > 0)
        {
            toldRevived = true;
            Host.UIEvents.Send(revivedMessage);
        }
    }

    protected override void OnDataContextChanged(object? context)
    {
        if (context is not ReviveViewModel model)
        {
            return;
        }
        Command? coins = Bind(reviveForCoins, model.ReviveForCoins);
        if (coins is not null)
        {
            BindOneWay(model.CoinsButtonEnabled, enabled => coins.CanExecute.Value = enabled);
        }
        if (coinsLabel is not null)
        {
            BindOneWay(model.CoinPrice, price => coinsLabel.text = string.Create(CultureInfo.InvariantCulture, $"Revive for {price} coins"));
        }
        Command? ad = Bind(reviveForAd, model.ReviveForAd);
        if (ad is not null)
        {
            BindOneWay(model.AdButtonEnabled, enabled => ad.CanExecute.Value = enabled);
        }
        Bind(dontRevive, model.DontRevive);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        viewModel?.Dispose();
    }

    private Command? Bind(Button? button, Action action)
    {
        if (button is null)
        {
            return null;
        }
        var command = new Command(action);
        Own(command);
        BindCommand(button, command);
        return command;
    }

    private void CreateViewModel()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (ServiceContainer.Shared.events is not { } events)
        {
            Host.Logger.Warning($"The revive screen '{GameObject.Name}' stays unbound: there is no event bus.");
            return;
        }
        viewModel = new ReviveViewModel(events, ServiceContainer.Shared.adsPlayer, Host, ServiceContainer.Shared.runSessionManager, firstCoinPrice);
        DataContext = viewModel;
    }
}
