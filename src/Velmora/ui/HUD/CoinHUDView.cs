using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>The coin counter: the run's coins as a number; its show and hide reactions are set in the scene.</summary>
public sealed class CoinHUDView : HUDView<CoinHUDViewModel>
{
    /// <summary>Seconds without a collection before the counter hides.</summary>
    public float hideDelay = 3f;

    public Label? Coin { get; set; }

    public SceneEvent Show { get; } = new();

    public SceneEvent Hide { get; } = new();

    protected override CoinHUDViewModel CreateViewModel(RunSessionManager sessionManager) => new(sessionManager, Host, hideDelay);

    protected override void Bind(CoinHUDViewModel model)
    {
        BindOneWay(model.Coins, ShowCoins);
        BindInteraction(model.ShowRequest, Show.Invoke);
        BindInteraction(model.HideRequest, Hide.Invoke);
        // Found now, so the first show or hide in the middle of a run allocates nothing.
        Show.ResolveListeners();
        Hide.ResolveListeners();
    }

    private void ShowCoins(int coins) => ShowNumber(Coin, coins);
}
