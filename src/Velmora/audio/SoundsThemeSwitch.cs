using R3;
using Velmora.Services;

namespace Velmora.Audio;

/// <summary>
/// Gives the audio manager the theme the player chose in the settings: the soft one while the soft-sounds
/// setting is on, else the default one; at once, then on every change. Without a soft theme the default stays.
/// </summary>
public sealed class SoundsThemeSwitch
{
    private readonly CompositeDisposable disposeBag = new();

    public SoundsThemeSwitch(UserPreferences preferences, IAudioManager audioManager, SoundsTheme? defaultTheme, SoundsTheme? softTheme)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(audioManager);
        preferences.SoftSoundsRx()
            .Select(soft => soft && softTheme is not null ? softTheme : defaultTheme)
            .DistinctUntilChanged()
            .Subscribe(theme => audioManager.Theme = theme)
            .AddTo(disposeBag);
    }
}
