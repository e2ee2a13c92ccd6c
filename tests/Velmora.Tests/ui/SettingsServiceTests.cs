/*
 * Checks that a settings screen created before its preferences exist still ends up writing to
 * them. The screen is spawned with no preferences of its own, then the shared container is filled
 * and its dependency task resolved, and only then is the switch flipped. The container and the
 * task are process-wide, so state is reset before and after the test.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using Velmora.Services;
using Velmora.StorageProvider;
using Velmora.UI;

namespace Velmora.Tests.UI;

[Collection(GameState.Name)]
public sealed class SettingsServiceTests : IDisposable
{
    public SettingsServiceTests() => GameState.Reset();

    public void Dispose() => GameState.Reset();

    [Fact]
    public void A_settings_screen_opened_before_the_services_binds_to_the_shared_preferences_once_they_exist()
    {
        using var host = HeadlessHost.Create();
        var store = new UserPreferences(new EncryptedStorageProvider("SharedSettings", host.Engine.Application.PersistentDataPath, "settings-test-password"));
        SliderAsSwitch toggle = null!;
        host.Spawn(new Template("Settings", root =>
        {
            root.AddComponent<RectTransform>().Stretch();
            root.AddComponent<Canvas>();
            SettingsViewController controller = root.AddComponent<SettingsViewController>();
            Slider slider = UIBuilder.Slider("Switch", root.Transform, new System.Numerics.Vector2(96, 44));
            toggle = controller.toggleSwitch = slider.GameObject.AddComponent<SliderAsSwitch>();
        }));
        // Lets the screen run a frame while the preferences are still missing.
        host.Step();

        // The store must be in place before the task resolves, because resolving is what lets the
        // waiting screen go on.
        ServiceContainer.Shared.userPreferences = store;
        DependencyTasks.Resolve(ServiceContainer.DependencyTaskName);
        toggle.Switch();

        Assert.True(store.HighFramerate);
    }
}
