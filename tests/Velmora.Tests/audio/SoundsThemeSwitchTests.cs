/*
 * Follows the soft sounds setting from the screen to the audio manager and into storage.
 * SoundsThemeSwitch sets the theme from the preferences when it is constructed and again when the
 * choice changes. The test clicks the real switch of a settings screen, then builds a second store
 * over the same folder to prove that the choice was written. Both stores need the same name and
 * password to read each other's data.
 */
using Velmora.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using Velmora.Services;
using Velmora.StorageProvider;
using Velmora.UI;

namespace Velmora.Tests.Audio;

public sealed class SoundsThemeSwitchTests
{
    [Fact]
    public void The_soft_sounds_switch_of_the_settings_screen_swaps_the_theme_and_the_choice_is_kept()
    {
        using var host = HeadlessHost.Create();
        SoundsTheme bright = SoundFixtures.Theme(("Jump", "bright jump", 1f));
        SoundsTheme soft = SoundFixtures.Theme(("Jump", "soft jump", 1f));
        UserPreferences preferences = Store(host);
        var audio = new DefaultAudioManager();
        // The instance is not kept, as its work is done by the constructor and by its reaction to
        // the preferences.
        _ = new SoundsThemeSwitch(preferences, audio, bright, soft);
        Assert.Same(bright, audio.Theme);

        SliderAsSwitch toggle = OpenSettings(host, preferences);
        // The click finds its target by GameObject name, so the name given in OpenSettings has to
        // be unique on the screen.
        host.Engine.UI.Click(toggle.GameObject.Name);
        Assert.Same(soft, audio.Theme);

        // A new audio manager and a new store share no memory with the first pair, so the soft
        // theme can only come from the saved choice.
        var reopened = new DefaultAudioManager();
        _ = new SoundsThemeSwitch(Store(host), reopened, bright, soft);
        Assert.Same(soft, reopened.Theme);
        host.Engine.UI.Click(toggle.GameObject.Name);
        Assert.Same(bright, audio.Theme);
    }

    // A second store over the folder reads what the first wrote, as a later start of the game would.
    private static UserPreferences Store(HeadlessHost host) =>
        new(new EncryptedStorageProvider("SoundsTestStore", host.Engine.Application.PersistentDataPath, "sounds-test-password"));

    private static SliderAsSwitch OpenSettings(HeadlessHost host, UserPreferences preferences)
    {
        GameObject screen = host.Spawn(new Template("Settings", root =>
        {
            root.AddComponent<RectTransform>().Stretch();
            root.AddComponent<Canvas>();
            SettingsViewController controller = root.AddComponent<SettingsViewController>();
            // Uses the same preferences object as the theme switch in the test, so a click on the
            // screen reaches that switch directly.
            controller.preferences = preferences;
            Slider slider = UIBuilder.Slider("SoftSoundsSwitch", root.Transform, new System.Numerics.Vector2(96, 44));
            controller.softSoundsSwitch = slider.GameObject.AddComponent<SliderAsSwitch>();
        }));
        // Gives the screen a frame to come up before the test clicks on it.
        host.Step();
        return screen.GetComponent<SettingsViewController>()!.softSoundsSwitch!;
    }
}
