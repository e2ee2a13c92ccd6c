using R3;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>The settings screen: binds its switches both ways to the high frame rate and the soft sounds settings.</summary>
public sealed class SettingsViewController : View
{
    public SliderAsSwitch? toggleSwitch;

    /// <summary>Chooses the soft sound theme; a screen without it offers only the frame rate.</summary>
    public SliderAsSwitch? softSoundsSwitch;

    /// <summary>Where the setting is kept; the shared user preferences once the services exist, when left empty.</summary>
    public UserPreferences? preferences;

    private SettingsViewModel? viewModel;

    protected override void Start()
    {
        if (preferences is not null)
        {
            Bind(preferences);
            return;
        }
        // The screen may come up before the services; it binds as soon as they exist.
        DependencyTasks.AddTask([ServiceContainer.DependencyTaskName], BindShared, 0, null);
    }

    private void BindShared()
    {
        if (!IsDestroyed && ServiceContainer.Shared.userPreferences is { } shared)
        {
            Bind(shared);
        }
    }

    private void Bind(UserPreferences store)
    {
        preferences = store;
        viewModel = new SettingsViewModel(store);
        DataContext = viewModel;
    }

    protected override void OnDataContextChanged(object? context)
    {
        if (context is not SettingsViewModel model)
        {
            return;
        }
        BindSwitch(toggleSwitch, model.highFramerate);
        BindSwitch(softSoundsSwitch, model.softSounds);
    }

    private void BindSwitch(SliderAsSwitch? slider, ReactiveProperty<bool> setting)
    {
        if (slider is null)
        {
            return;
        }
        BindTwoWay(
            setting,
            on => slider.IsOn = on,
            Observable.FromEvent<bool>(handler => slider.OnSwitch += handler, handler => slider.OnSwitch -= handler));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        viewModel?.Dispose();
    }
}
