using R3;
using Velmora.Engine.Platform;

namespace Velmora.Services;

/// <summary>
/// Applies the frame-rate setting to the engine at start and on every change; the desktop host honours it.
/// Off holds the game at 60 fps; on follows the display's refresh through vertical sync. Waiting for every
/// second refresh, as a phone would, halves a desktop's frame rate to 30, so the off position caps instead.
/// </summary>
public sealed class SettingsApplier
{
    public const int StandardFrameRate = 60;

    private readonly UserPreferences preferences;
    private readonly CompositeDisposable disposeBag = new();

    public SettingsApplier(UserPreferences preferences, Application application)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(application);
        this.preferences = preferences;
        this.preferences.HighFramerateRx().Subscribe(high =>
        {
            application.VSyncCount = high ? 1 : 0;
            application.TargetFrameRate = high ? -1 : StandardFrameRate;
        }).AddTo(disposeBag);
    }
}
