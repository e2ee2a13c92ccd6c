using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Events;
using Velmora.Services;

namespace Velmora.RageLevels;

/// <summary>
/// A rung of the player's character: it retunes the character's motor when enabled (in the concrete rungs) and
/// takes its tuning from the remote configuration under its key. The first rung ever made starts the one fetch
/// of the process; rungs made after the answer apply it at once, and rungs made while it is under way apply it
/// when it comes. A fetch that fails leaves every rung its built-in values.
/// </summary>
public abstract class BaseCharacterRageLevel : BaseMutableRageLevel
{
    private static bool configFetchRequested;
    private static bool configFetchReceived;

    protected readonly GameObject player;
    protected readonly ThirdPersonCharacter? characterController;
    protected readonly ThirdPersonCharacterControllerGUI? characterControllerGUI;
    protected readonly string configName;

    protected BaseCharacterRageLevel(IEventSystem eventSystem, GameObject player, string configName) : base(eventSystem)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentException.ThrowIfNullOrEmpty(configName);
        this.player = player;
        this.configName = configName;
        characterController = player.GetComponent<ThirdPersonCharacter>();
        characterControllerGUI = player.GetComponent<ThirdPersonCharacterControllerGUI>();
        if (characterController is null || characterControllerGUI is null)
        {
            Log.Error("Couldn't find character controller script on players object");
        }
        RemoteConfigService remoteConfig = RemoteConfigService.Shared;
        if (!configFetchRequested)
        {
            configFetchRequested = true;
            remoteConfig.FetchCompleted += response =>
            {
                Log.Info("Remote config fetch status: " + response.Status);
                Log.Info("Remote config fetch origin: " + response.Origin);
                ApplyConfig();
                configFetchReceived = true;
            };
            remoteConfig.FetchConfigs();
        }
        else if (configFetchReceived)
        {
            ApplyConfig();
        }
        else
        {
            remoteConfig.FetchCompleted += _ => ApplyConfig();
        }
    }

    /// <summary>Forgets the process's fetch, for tests of the process-wide state.</summary>
    internal static void ResetConfigFetch()
    {
        configFetchRequested = false;
        configFetchReceived = false;
    }

    /// <summary>Copies the rung's remote tuning in; a key missing from a good document gives zeros.</summary>
    internal void ApplyConfig()
    {
        RemoteConfigService remoteConfig = RemoteConfigService.Shared;
        if (remoteConfig.Response?.Status != RemoteConfigStatus.Success)
        {
            return;
        }
        var config = RageLevelConfig.FromJson(configName, remoteConfig.GetJson(configName, "{}"));
        config.LogApplied(configName);
        BumpValue = config.bumpValue;
        CoinValue = config.coinValue;
        increaseMultiplier = config.increaseMultiplier;
        decreaseMultiplier = config.decreaseMultiplier;
    }

    /// <summary>Sets the motor's running speed and, where given, its quick landing and jumps between landings.</summary>
    protected void TuneMotor(float animationSpeed, bool? quickLand, int? jumps)
    {
        if (characterController is null)
        {
            return;
        }
        characterController.m_AnimSpeedMultiplier = animationSpeed;
        if (quickLand is bool allowed)
        {
            characterController.allowQuickLand = allowed;
        }
        if (jumps is int count)
        {
            characterController.amountOfMultipleJumps = count;
        }
    }
}
