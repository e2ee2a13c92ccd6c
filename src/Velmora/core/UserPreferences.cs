using Velmora.StorageProvider;

namespace Velmora.Services;

/// <summary>The player's persistent values, by name and with their defaults. Every read and write goes to the store.</summary>
public sealed class UserPreferences
{
    private const string LaunchCounterKey = "launchCounter";
    private const string FeedbackMailButtonKey = "lastFeedbackMailButton";
    private const string HighFramerateKey = "target60fps";
    private const string SoftSoundsKey = "softSounds";

    private readonly IStorageProvider storageProvider;

    public UserPreferences(IStorageProvider storageProvider)
    {
        ArgumentNullException.ThrowIfNull(storageProvider);
        this.storageProvider = storageProvider;
        storageProvider.StoreString("___temp", "___");
    }

    /// <summary>Raised on every set of <see cref="HighFramerate"/>, also when the value did not change.</summary>
    public event Action<bool>? OnHighFramerateChanged;

    /// <summary>Raised on every set of <see cref="SoftSounds"/>, also when the value did not change.</summary>
    public event Action<bool>? OnSoftSoundsChanged;

    /// <summary>Starts of the game that reached the launch count.</summary>
    public int LaunchCounter
    {
        get => storageProvider.RestoreInt(LaunchCounterKey, 0);
        set => storageProvider.StoreInt(LaunchCounterKey, value);
    }

    /// <summary>The <see cref="LaunchCounter"/> stored when the player last pressed the feedback mail button; negative = never.</summary>
    public int FeedbackMailButtonClickedAtLaunch
    {
        get => storageProvider.RestoreInt(FeedbackMailButtonKey, -1);
        set => storageProvider.StoreInt(FeedbackMailButtonKey, value);
    }

    public bool HighFramerate
    {
        get => storageProvider.RestoreBool(HighFramerateKey, false);
        set
        {
            storageProvider.StoreBool(HighFramerateKey, value);
            OnHighFramerateChanged?.Invoke(value);
        }
    }

    /// <summary>The player chose the soft sound theme over the default one.</summary>
    public bool SoftSounds
    {
        get => storageProvider.RestoreBool(SoftSoundsKey, false);
        set
        {
            storageProvider.StoreBool(SoftSoundsKey, value);
            OnSoftSoundsChanged?.Invoke(value);
        }
    }
}
