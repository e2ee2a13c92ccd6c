using R3;
using Velmora.Engine.Platform;

namespace Velmora.Services;

/// <summary>Applies the frame-rate setting to the engine at start and on every change; the desktop host honours it.</summary>
public sealed class SettingsApplier
{
    private readonly UserPreferences preferences;
    private readonly CompositeDisposable disposeBag = new();

    public SettingsApplier(UserPreferences preferences, Application application)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(application);
        this.preferences = preferences;
        this.preferences.HighFramerateRx().Subscribe(high =>
        {
            application.VSyncCount = high ? 1 : 2;
            application.TargetFrameRate = -1;
        }).AddTo(disposeBag);
    }
}
