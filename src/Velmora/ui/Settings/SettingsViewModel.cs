using R3;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>The settings screen's data: the high frame rate switch, stored in the preferences on every change.</summary>
public sealed class SettingsViewModel : ViewModel
{
    public readonly UserPreferences preferences;
    public readonly ReactiveProperty<bool> highFramerate;

    public SettingsViewModel(UserPreferences preferences)
    {
        this.preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        highFramerate = new ReactiveProperty<bool>(preferences.HighFramerate);
        Disposables.Add(highFramerate);
        Disposables.Add(highFramerate.Skip(1).Subscribe(value => this.preferences.HighFramerate = value));
    }
}
