using R3;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Events;
using Velmora.Services;
using Velmora.Services.Ads;

namespace Velmora.UI;

/// <summary>
/// The revive screen's data and actions: a revive for coins, a revive after a rewarded advert (whatever the
/// advert's outcome), or none. Each revive announces itself with a "characterRevives" event before the
/// character is brought back. Only a dead character is revived, so a double press (or a coin revive while an
/// advert plays) revives once; an advert that does not start leaves the screen as it was.
/// A revive for coins is offered while the run's coins cover it: the first costs <see cref="firstCoinPrice"/>,
/// each further one in the same run twice the one before. The price is spent from what the run collected
/// without taking it off the run's score, so the scores still show every coin picked up.
/// </summary>
public sealed class ReviveViewModel : ViewModel
{
    public const float AdCheckSeconds = 2f;

    public readonly IEventSystem eventSystem;
    public readonly ReactiveProperty<bool> adButtonEnabled = new(false);
    public readonly ReactiveProperty<bool> coinsButtonEnabled = new(false);
    public readonly ReactiveProperty<int> coinPrice = new(0);
    public readonly int firstCoinPrice;

    private readonly EngineHost host;
    private readonly RunSessionManager? sessions;
    private readonly AdsPlayer? adsPlayer;
    private readonly ScheduledCall checkRoutine;
    private ThirdPersonCharacterControllerGUI? controller;

    public ReviveViewModel(IEventSystem eventSystem, AdsPlayer? adsPlayer, EngineHost host, RunSessionManager? sessions, int firstCoinPrice)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(firstCoinPrice);
        this.eventSystem = eventSystem ?? throw new ArgumentNullException(nameof(eventSystem));
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.adsPlayer = adsPlayer;
        this.sessions = sessions;
        this.firstCoinPrice = firstCoinPrice;
        Disposables.Add(adButtonEnabled);
        Disposables.Add(coinsButtonEnabled);
        Disposables.Add(coinPrice);
        CheckCoins();
        CheckAd();
        checkRoutine = host.Scheduler.Every(AdCheckSeconds, ViewWillShow, TimeKind.Real);
    }

    public ReadOnlyReactiveProperty<bool> AdButtonEnabled => adButtonEnabled;

    /// <summary>Whether the run's coins cover the next revive's price.</summary>
    public ReadOnlyReactiveProperty<bool> CoinsButtonEnabled => coinsButtonEnabled;

    /// <summary>The coins the next revive of this run costs.</summary>
    public ReadOnlyReactiveProperty<int> CoinPrice => coinPrice;

    /// <summary>True while the player's character lies crashed.</summary>
    public bool IsCharacterDead => FindController() is { IsDead: true };

    public void ReviveForCoins() => Revive(ReviveFor.Coins);

    /// <summary>Plays a rewarded advert and revives when it ends, finished, skipped or failed.</summary>
    public void ReviveForAd()
    {
        if (adsPlayer is null || FindController() is not { IsDead: true })
        {
            return;
        }
        bool started = adsPlayer.Play(
            AdType.Rewarded,
            () =>
            {
                Log.Info("Ads: Finished!");
                Revive(ReviveFor.Ad);
            },
            () =>
            {
                Log.Warning("Ads: Skipped!");
                Revive(ReviveFor.Ad);
            },
            () =>
            {
                Log.Error("Ads: Failed!");
                Revive(ReviveFor.Ad);
            });
        if (!started)
        {
            CheckAd();
        }
    }

    public void DontRevive() => Log.Info("Dont revive!");

    /// <summary>Brings the offer up to date: the run's coins and the advert's readiness, as the screen shows and every 2 s.</summary>
    public void ViewWillShow()
    {
        CheckCoins();
        CheckAd();
    }

    public override void Dispose()
    {
        checkRoutine.Abort();
        base.Dispose();
    }

    private void CheckAd() => adButtonEnabled.Value = adsPlayer?.IsAvailable(AdType.Rewarded) ?? false;

    // The n-th coin revive of a run costs firstCoinPrice × 2^n, after the 2^n − 1 first prices already spent.
    private void CheckCoins()
    {
        RunSession? session = sessions?.CurrentSession;
        int bought = 0;
        if (session is not null)
        {
            IReadOnlyList<ReviveEvent> revives = session.RevivesCounter.Revives;
            for (int i = 0; i < revives.Count; i++)
            {
                bought += revives[i].reviveFor == ReviveFor.Coins ? 1 : 0;
            }
        }
        long price = (long)firstCoinPrice << Math.Min(bought, 30);
        long spent = price - firstCoinPrice;
        coinPrice.Value = (int)Math.Min(price, int.MaxValue);
        coinsButtonEnabled.Value = session is not null && session.CoinsCounter.Coins - spent >= price;
    }

    private void Revive(ReviveFor reason)
    {
        if (FindController() is not { IsDead: true } crashed)
        {
            return;
        }
        eventSystem.Emit(VelmoraEvents.CharacterRevives, new ReviveEvent { reviveFor = reason }, null);
        crashed.Revive();
        CheckCoins();
    }

    // The player's controller is the single one in the loaded scenes; it is looked up again once it is gone.
    private ThirdPersonCharacterControllerGUI? FindController()
    {
        if (controller is { IsDestroyed: false })
        {
            return controller;
        }
        controller = null;
        foreach (Scene scene in host.Scenes.LoadedScenes)
        {
            foreach (GameObject root in scene.RootObjects)
            {
                if (root.GetComponentInChildren<ThirdPersonCharacterControllerGUI>() is { } found)
                {
                    return controller = found;
                }
            }
        }
        return null;
    }
}
