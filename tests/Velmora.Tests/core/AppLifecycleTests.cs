/*
 * Tests what the game does as the application pauses, quits and starts up: notifications and
 * shared instance of AppStates, an activator that filters by platform, and objects kept across
 * scenes under an identifier. Each test drives its own headless host by stepping frames or
 * advancing the clock, then looks at objects, logs and a recording presenter. Spawn and Keep place
 * a component whose fields are set inside the template.
 */
using R3;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Services;

namespace Velmora.Tests.Core;

/// <summary>
/// AppStates.Shared and KeepAcrossScenes.Register are static and outlive a host. Tests of one xUnit
/// collection do not run in parallel with each other, and the reset before and after each test
/// keeps one from seeing another's leftovers.
/// </summary>
[Collection(ProcessStatics.Name)]
public sealed class AppLifecycleTests : IDisposable
{
    public AppLifecycleTests() => ProcessStatics.Reset();

    public void Dispose() => ProcessStatics.Reset();

    [Fact]
    public void Going_to_the_background_logs_schedules_a_notification_three_seconds_later_and_tells_listeners()
    {
        using var host = HeadlessHost.Create();
        var presenter = new RecordingPresenter();
        var kit = new DesktopNotifications(host.Engine, presenter);
        AppStates states = Spawn(host, kit);
        var pauses = new List<bool>();
        states.onPause.Subscribe(pauses.Add);
        host.Step(10);
        // Read just before the pause with no frame in between, so the fire time can be compared
        // with this value plus 3 to six decimals.
        double now = host.Time.RealtimeSinceStartup;

        host.Engine.Application.NotifyPause(true);

        LocalNotification scheduled = Assert.Single(kit.Pending);
        Assert.Equal("AppState.OnPause: True", scheduled.Body);
        Assert.Equal(now + 3, scheduled.FireTime, 6);
        Assert.Equal("default.mp3", scheduled.SoundName);
        Assert.Equal([true], pauses);
        Assert.True(host.Logs.Contains(Engine.Platform.LogLevel.Information, "AppState.OnPause: True"));

        // The two advances bracket the delay: after 2.9 seconds nothing may be shown, after 3.1
        // the notification must be.
        host.Advance(2.9);
        Assert.Empty(presenter.Shown);
        host.Advance(0.2);
        Assert.Equal(["AppState.OnPause: True"], presenter.Shown.Select(n => n.Body));
        Assert.True(host.Logs.Contains(Engine.Platform.LogLevel.Information, "AppState.DidReceiveLocalNotificationEvent: AppState.OnPause: True"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_quit_the_quit_notification_is_shown_with_the_pending_ones(bool enabledAgain)
    {
        using var host = HeadlessHost.Create();
        var presenter = new RecordingPresenter();
        AppStates states = Spawn(host, new DesktopNotifications(host.Engine, presenter));
        host.Step();
        // Disabling and enabling again must neither lose the component's reaction to pause and
        // quit nor double it; the exact list at the end would show either.
        if (enabledAgain)
        {
            states.Enabled = false;
            states.Enabled = true;
        }
        host.Engine.Application.NotifyPause(true);

        // No time passes after the pause, so its notification is still waiting out its three
        // seconds. Quitting has to show it early, ahead of the quit notification.
        host.Engine.Application.NotifyQuitting();

        Assert.Equal(["AppState.OnPause: True", "AppState.OnQuit"], presenter.Shown.Select(n => n.Body));
    }

    [Fact]
    public void A_second_app_states_destroys_itself_and_the_first_stays_shared()
    {
        using var host = HeadlessHost.Create();
        AppStates first = Spawn(host, new DesktopNotifications(host.Engine, new RecordingPresenter()));
        AppStates second = Spawn(host, new DesktopNotifications(host.Engine, new RecordingPresenter()));
        host.Step();

        Assert.Same(first, AppStates.Shared);
        Assert.True(second.GameObject.IsDestroyed);
        // Only one awake message for two instances means that the duplicate gives up before it
        // logs.
        Assert.Single(host.Logs.Entries, e => e.Message == "AppStates awake");
    }

    /// <summary>
    /// An empty whitelist shows the target nowhere and an empty blacklist shows it everywhere.
    /// Otherwise a listed platform is shown by a whitelist and hidden by a blacklist, as MacOS is
    /// in the last case.
    /// </summary>
    [Theory]
    [InlineData(Filter.Whitelist, new string[0], "Linux", false)]
    [InlineData(Filter.Blacklist, new string[0], "Linux", true)]
    [InlineData(Filter.Whitelist, new[] { "Linux" }, "Linux", true)]
    [InlineData(Filter.Whitelist, new[] { "Linux" }, "Windows", false)]
    [InlineData(Filter.Blacklist, new[] { "Windows", "MacOS" }, "MacOS", false)]
    public void The_activator_shows_its_target_by_the_platform(Filter mode, string[] values, string platform, bool shown)
    {
        using var host = HeadlessHost.Create();
        host.Engine.Application.PlatformName = platform;
        var target = new GameObject("Rate us");
        var holder = new GameObject("holder");
        // The holder stays inactive until mode, values and target are set, because the activator
        // applies its filter when the holder is activated.
        holder.SetActive(false);
        SystemDependentActivator activator = holder.AddComponent<SystemDependentActivator>();
        activator.FilterMode = mode;
        activator.FilteredValues = [.. values];
        activator.Target = target;

        holder.SetActive(true);

        Assert.Equal(shown, target.ActiveSelf);
    }

    [Fact]
    public void Duplicates_of_a_kept_identifier_destroy_themselves_even_after_the_first_is_gone()
    {
        using var host = HeadlessHost.Create();
        GameObject first = Keep(host, "music", removeDuplicates: true);
        GameObject copy = Keep(host, "music", removeDuplicates: true);
        GameObject free1 = Keep(host, "free", removeDuplicates: false);
        GameObject free2 = Keep(host, "free", removeDuplicates: false);
        host.Step();

        Assert.False(first.IsDestroyed);
        Assert.True(copy.IsDestroyed);
        // Without removeDuplicates both objects survive, and their identifier is not entered in
        // the register, as checked below.
        Assert.False(free1.IsDestroyed || free2.IsDestroyed);
        Assert.Same(host.Scenes.KeepScene, first.Scene);
        Assert.False(KeepAcrossScenes.Register.ContainsKey("free"));

        // Destroying the first object does not free its identifier: "music" stays in the register,
        // so a later object with that identifier still destroys itself although no other is left.
        GameObject.Destroy(first);
        host.Step();
        GameObject later = Keep(host, "music", removeDuplicates: true);
        host.Step();
        Assert.True(later.IsDestroyed);
        Assert.True(KeepAcrossScenes.Register.ContainsKey("music"));
    }

    /// <summary>
    /// The template always adds an AppStates to its root, so the lookup cannot come back null.
    /// </summary>
    private static AppStates Spawn(HeadlessHost host, INotifications kit) =>
        host.Spawn(new Template("AppStates", root => root.AddComponent<AppStates>().notifications = kit)).GetComponent<AppStates>()!;

    /// <summary>
    /// The identifier also serves as the template's name. Duplicates are destroyed only once the
    /// component has run, so callers step the host before they check.
    /// </summary>
    private static GameObject Keep(HeadlessHost host, string id, bool removeDuplicates) =>
        host.Spawn(new Template(id, root =>
        {
            KeepAcrossScenes keep = root.AddComponent<KeepAcrossScenes>();
            keep.id = id;
            keep.removeDuplicates = removeDuplicates;
        }));

    /// <summary>
    /// Keeps notifications in the order they were presented, which the quit test relies on.
    /// </summary>
    private sealed class RecordingPresenter : INotificationPresenter
    {
        public List<LocalNotification> Shown { get; } = [];

        public void Present(LocalNotification notification) => Shown.Add(notification);
    }
}
