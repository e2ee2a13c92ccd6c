using R3;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Events;
using Velmora.Services.Ads;

namespace Velmora.UI;

/// <summary>
/// The revive screen's data and actions: a revive for coins, a revive after a rewarded advert (whatever the
/// advert's outcome), or none. Each revive announces itself with a "characterRevives" event before the
/// character is brought back. Only a dead character is revived, so a double press (or a coin revive while an
/// advert plays) revives once; an advert that does not start leaves the screen as it was.
/// </summary>
public sealed class ReviveViewModel : ViewModel
{
    public const float AdCheckSeconds = 2f;

    public readonly IEventSystem eventSystem;
    public readonly ReactiveProperty<bool> adButtonEnabled = new(false);

    private readonly EngineHost host;
    private readonly AdsPlayer? adsPlayer;
    private readonly ScheduledCall checkRoutine;
    private ThirdPersonCharacterControllerGUI? controller;

    public ReviveViewModel(IEventSystem eventSystem, AdsPlayer? adsPlayer, EngineHost host)
    {
        this.eventSystem = eventSystem ?? throw new ArgumentNullException(nameof(eventSystem));
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.adsPlayer = adsPlayer;
        Disposables.Add(adButtonEnabled);
        CheckAd();
        checkRoutine = host.Scheduler.Every(AdCheckSeconds, CheckAd, TimeKind.Real);
    }

    public ReadOnlyReactiveProperty<bool> AdButtonEnabled => adButtonEnabled;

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

    public override void Dispose()
    {
        checkRoutine.Abort();
        base.Dispose();
    }

    private void CheckAd() => adButtonEnabled.Value = adsPlayer?.IsAvailable(AdType.Rewarded) ?? false;

    private void Revive(ReviveFor reason)
    {
        if (FindController() is not { IsDead: true } crashed)
        {
            return;
        }
        eventSystem.Emit(VelmoraEvents.CharacterRevives, new ReviveEvent { reviveFor = reason }, null);
        crashed.Revive();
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
