/*
 * Exercises the settings screen from its parts up to the demo's full navigation. The first tests
 * cover a slider turned into an on/off switch and its link to stored preferences, the middle ones
 * a component that turns layout off after a delay, and the last one the path from menu to settings
 * and back. Each test owns a headless host and moves time on by stepping frames, so layout, input
 * and delayed work take effect only when the host is stepped.
 */
using Velmora.Assets;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using Velmora.Services;
using Velmora.StorageProvider;
using Velmora.UI;

namespace Velmora.Tests.UI;

public class SettingsTests
{
    [Fact]
    public void Clicking_the_switch_twice_returns_it_and_raises_on_switch_twice()
    {
        using var host = HeadlessHost.Create();
        Canvas canvas = UIBuilder.Canvas("Settings", host.Engine);
        Slider slider = UIBuilder.Slider("Switch", canvas.Transform, new System.Numerics.Vector2(96, 44));
        SliderAsSwitch toggle = slider.GameObject.AddComponent<SliderAsSwitch>();
        var switched = new List<bool>();
        toggle.OnSwitch += switched.Add;
        // A frame has to pass before the slider's screen rectangle is read for the clicks.
        host.Step();

        ScreenRect rect = slider.GetComponent<RectTransform>()!.ScreenRect;
        host.Input.Click(rect.Center);
        host.Step();
        host.Input.Click(rect.Center);
        host.Step();

        // One event per click carrying the new state, and none for the initial off state.
        Assert.Equal([true, false], switched);
        Assert.False(toggle.IsOn);
        // The slider itself is not interactable, so the clicks above were handled by the switch
        // and not by dragging the handle.
        Assert.False(slider.interactable);
        Assert.True(slider.wholeNumbers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slider_found_after_creation_is_set_up_as_a_switch_too(bool setInScene)
    {
        using var host = HeadlessHost.Create();
        Canvas canvas = UIBuilder.Canvas("Settings", host.Engine);
        RectTransform holder = UIBuilder.Rect("Switch", canvas.Transform, new System.Numerics.Vector2(96, 44));
        SliderAsSwitch toggle = holder.GameObject.AddComponent<SliderAsSwitch>();
        // The slider is added after the switch, so the switch cannot have found it when it was
        // itself added.
        Slider slider = holder.GameObject.AddComponent<Slider>();
        // A range other than 0 to 1 proves that the switch sets the maximum itself.
        slider.maxValue = 10;
        // Covers both ways to get the slider: assigned by hand, or left for the switch to find on
        // its own object.
        if (setInScene)
        {
            toggle.target = slider;
        }

        // No frame is stepped first, so the switch has to set up its slider within this call.
        toggle.Switch();

        Assert.Equal((0f, 1f, true, false), (slider.minValue, slider.maxValue, slider.wholeNumbers, slider.interactable));
        Assert.True(toggle.IsOn);
        Assert.Equal(1, slider.Value);
    }

    [Fact]
    public void The_switch_writes_the_preference_at_once_and_a_reopened_screen_shows_the_stored_value()
    {
        using var host = HeadlessHost.Create();
        UserPreferences preferences = OpenStore(host);
        SliderAsSwitch toggle = OpenSettings(host, preferences);

        toggle.Switch();
        Assert.True(preferences.HighFramerate);
        // Removes the whole screen from its root, and the step lets the destruction finish before
        // the second screen opens.
        GameObject.Destroy(toggle.GameObject.Transform.Root.GameObject);
        host.Step();

        // A second store over the same folder reads what the first one wrote.
        SliderAsSwitch reopened = OpenSettings(host, OpenStore(host));
        Assert.True(reopened.IsOn);
    }

    /// <summary>
    /// The same store name, folder and password on each call let a later store read what an earlier
    /// one saved.
    /// </summary>
    private static UserPreferences OpenStore(HeadlessHost host) =>
        new(new EncryptedStorageProvider("SettingsTestStore", host.Engine.Application.PersistentDataPath, "settings-test-password"));

    [Fact]
    public void A_layout_disabler_with_no_delay_switches_layout_off_at_the_next_update()
    {
        using var host = HeadlessHost.Create();
        GameObject menu = host.Spawn(new Template("Menu", root =>
        {
            root.AddComponent<RectTransform>().Stretch();
            root.AddComponent<Canvas>();
            root.AddComponent<VerticalLayoutGroup>();
            root.AddComponent<LayoutDisabler>();
            UIBuilder.Rect("Nested", root.Transform, gameObject =>
            {
                gameObject.AddComponent<Canvas>();
                gameObject.AddComponent<ContentSizeFitter>();
            });
        }));
        // Spawning alone must leave the layout enabled; it goes off only with the first step.
        Assert.True(menu.GetComponent<VerticalLayoutGroup>()!.Enabled);

        host.Step();

        Assert.False(menu.GetComponent<VerticalLayoutGroup>()!.Enabled);
        // The nested object has its own canvas and fitter, which shows that the disabler reaches
        // below its own object.
        Assert.False(menu.GetComponentInChildren<ContentSizeFitter>()!.Enabled);
        Canvas nested = menu.Transform.Find("Nested")!.GameObject.GetComponent<Canvas>()!;
        Assert.True(nested.pixelPerfect && nested.overridePixelPerfect);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void A_layout_disabler_waits_its_delay_in_real_time_whatever_the_time_scale(float timeScale)
    {
        using var host = HeadlessHost.Create();
        host.Time.TimeScale = timeScale;
        // Frames of 0.25 s against a delay of 0.5 s mean the first step falls short and the second
        // reaches it. Scaled time would give other results: at scale 0 the delay would never end,
        // and at scale 2 the first step would already count as 0.5 s.
        host.FrameDelta = 0.25;
        GameObject menu = host.Spawn(new Template("Menu", root =>
        {
            root.AddComponent<RectTransform>().Stretch();
            root.AddComponent<Canvas>();
            root.AddComponent<VerticalLayoutGroup>();
            root.AddComponent<LayoutDisabler>().delay = 0.5f;
        }));

        host.Step();
        Assert.True(menu.GetComponent<VerticalLayoutGroup>()!.Enabled);
        host.Step();
        Assert.False(menu.GetComponent<VerticalLayoutGroup>()!.Enabled);
    }

    [Fact]
    public void The_demo_reaches_its_settings_screen_from_a_button_and_back()
    {
        using var host = HeadlessHost.Create();
        ScreenGraph graph = host.Spawn(GameScreens.Screens).GetComponent<ScreenGraph>()!;
        graph.Show(GameScreens.Menu);
        host.Step();

        Assert.True(host.Engine.UI.Click("SettingsButton"));
        host.Step();
        Assert.Equal("Settings", graph.CurrentName);
        // The click goes to the switch by its object name, and the next line reads the state from
        // the screen now current.
        Assert.True(host.Engine.UI.Click("HighFramerateSwitch"));
        Assert.True(graph.Current!.GameObject.GetComponentInChildren<SliderAsSwitch>()!.IsOn);

        host.Engine.UI.Click("BackButton");
        host.Step();
        // The popup button belongs to the menu, so a successful click confirms that the back
        // button worked.
        Assert.True(host.Engine.UI.Click("PopupButton"));
        Assert.Equal(DemoPopupButton.Question, host.Engine.UI.Popups.Current!.message!.text);
        // The popup opens over the menu and does not replace it as the current screen.
        Assert.Equal("Menu", graph.CurrentName);
    }

    private static SliderAsSwitch OpenSettings(HeadlessHost host, UserPreferences preferences)
    {
        GameObject screen = host.Spawn(new Template("Settings", root =>
        {
            root.AddComponent<RectTransform>().Stretch();
            root.AddComponent<Canvas>();
            SettingsViewController controller = root.AddComponent<SettingsViewController>();
            controller.preferences = preferences;
            Slider slider = UIBuilder.Slider("Switch", root.Transform, new System.Numerics.Vector2(96, 44));
            controller.toggleSwitch = slider.GameObject.AddComponent<SliderAsSwitch>();
        }));
        host.Step();
        return screen.GetComponent<SettingsViewController>()!.toggleSwitch!;
    }
}
