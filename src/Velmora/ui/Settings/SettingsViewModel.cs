using R3;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>The settings screen's data: the high frame rate and soft sounds switches, stored in the preferences on every change.</summary>
public sealed class SettingsViewModel : ViewModel
{
    public readonly UserPreferences preferences;
    public readonly ReactiveProperty<bool> highFramerate;
    public readonly ReactiveProperty<bool> softSounds;

    public SettingsViewModel(UserPreferences preferences)
    {
        this.preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        highFramerate = new ReactiveProperty<bool>(preferences.HighFramerate);
        Disposables.Add(highFramerate);
        Disposables.Add(highFramerate.Skip(1).Subscribe(value => this.preferences.HighFramerate = value));
        softSounds = new ReactiveProperty<bool>(preferences.SoftSounds);
        Disposables.Add(softSounds);
        Disposables.Add(softSounds.Skip(1).Subscribe(value => this.preferences.SoftSounds = value));
    }
}
