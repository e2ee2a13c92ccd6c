using R3;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>The settings screen: binds its switch both ways to the high frame rate setting.</summary>
public sealed class SettingsViewController : View
{
    public SliderAsSwitch? toggleSwitch;

    /// <summary>Where the setting is kept; a fresh in-memory store when the scene gives none.</summary>
    public InMemoryUserPreferences? preferences;

    private SettingsViewModel? viewModel;

    protected override void Start()
    {
        viewModel = new SettingsViewModel(preferences ??= new InMemoryUserPreferences());
        DataContext = viewModel;
    }

    protected override void OnDataContextChanged(object? context)
    {
        if (context is not SettingsViewModel model || toggleSwitch is not { } slider)
        {
            return;
        }
        BindTwoWay(
            model.highFramerate,
            on => slider.IsOn = on,
            Observable.FromEvent<bool>(handler => slider.OnSwitch += handler, handler => slider.OnSwitch -= handler));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        viewModel?.Dispose();
    }
}
