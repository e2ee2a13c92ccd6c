/*
 * Runs the game's bootstrap scene in a headless host and checks what the start-up leaves behind:
 * services, launch counter, feedback request, analytics lines and loading messages. Start resets
 * the shared state, creates a host on the test's data folder, installs scripted popups, loads the
 * scene and steps frames. Since the folder outlives a single host, calling Start again acts as the
 * next launch of the same installation. The feedback popup holds back the loading messages, so
 * tests that meet one must press a button before expecting them.
 */
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Events;
using Velmora.RageLevels;
using Velmora.Services;
using Velmora.Services.Analytics;
using Velmora.UI.Transitions;

namespace Velmora.Tests.Core;

[Collection(GameState.Name)]
public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// Unique for each test case, and shared by the launches within it, which is how the launch
    /// counter and the accepted feedback carry over.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "velmora-startup-" + Guid.NewGuid().ToString("N"));

    public StartUpTests()
    {
        GameState.Reset();
        Directory.CreateDirectory(dataFolder);
    }

    public void Dispose()
    {
        GameState.Reset();
        Directory.Delete(dataFolder, recursive: true);
    }

    /// <summary>
    /// Disposing a launch ends only its host. The shared services stay until the next Start or the
    /// test's Dispose resets them.
    /// </summary>
    private sealed record Launch(HeadlessHost Host, ScriptedPopups Popups, List<string> Messages) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The count is the number of earlier launches, and -1 means the mail button was never pressed.
    /// Until then even counts ask, such as 2 and 4; afterwards multiples of three do, so 6 and 12
    /// ask while 8 and 10 do not. Zero never asks, although it is both even and a multiple of
    /// three.
    /// </summary>
    [Theory]
    [InlineData(0, -1, false)]
    [InlineData(1, -1, false)]
    [InlineData(2, -1, true)]
    [InlineData(3, -1, false)]
    [InlineData(4, -1, true)]
    [InlineData(3, 5, true)]
    [InlineData(6, 5, true)]
    [InlineData(8, 5, false)]
    [InlineData(10, 5, false)]
    [InlineData(12, 5, true)]
    [InlineData(0, 0, false)]
    public void Feedback_is_asked_on_even_counts_until_accepted_then_on_multiples_of_three(int launchCount, int acceptedAt, bool asked)
    {
        Assert.Equal(asked, ServicesInitializer.ShouldAskForFeedback(launchCount, acceptedAt));
    }

    /// <summary>
    /// A space becomes %20 and a real plus sign %2B, so the two cannot be confused. Other
    /// characters are escaped by their UTF-8 bytes, as é becomes %C3%A9, while * - . and _ stay as
    /// they are.
    /// </summary>
    [Theory]
    [InlineData("Velmora Feedback", "Velmora%20Feedback")]
    [InlineData("a+b c", "a%2Bb%20c")]
    [InlineData("line\nnext", "line%0Anext")]
    [InlineData("café & co?", "caf%C3%A9%20%26%20co%3F")]
    [InlineData("Games! (a*b-c.d_e)", "Games%21%20%28a*b-c.d_e%29")]
    public void Escaped_urls_keep_spaces_as_percent_20_and_encode_plus_signs(string text, string escaped)
    {
        Assert.Equal(escaped, ServicesInitializer.MyEscapeURL(text));
    }

    [Fact]
    public void Launches_are_counted_and_the_popup_follows_the_schedule_across_starts()
    {
        var askedAt = new List<int>();
        // Makes 13 launches on one folder, where count is the number of launches before the
        // current one.
        for (int count = 0; count <= 12; count++)
        {
            using Launch launch = Start();
            if (launch.Popups.shown.Count == 1)
            {
                askedAt.Add(count);
                // The popup at count 4 is accepted with the second button and the others are
                // declined. Declining at 2 keeps the even schedule, so 4 asks again; accepting at
                // 4 switches to multiples of three, which gives 6, 9 and 12 and leaves out 8 and
                // 10.
                var popup = launch.Popups.shown[0];
                (count == 4 ? popup.Press2 : popup.Press1)!();
                // Only a start with a popup needs more time, since its loading messages wait for
                // the answer.
                launch.Host.Advance(0.1);
            }
            Assert.Equal(["InitialLoadingBegin", "InitialLoadingDone"], launch.Messages);
        }
        Assert.Equal([2, 4, 6, 9, 12], askedAt);
    }

    [Fact]
    public void The_first_start_counts_itself_asks_nothing_and_opens_the_loading()
    {
        using Launch launch = Start();

        Assert.Contains("ServicesInitializer awake", launch.Host.Logs.Messages(LogLevel.Information));
        Assert.Empty(launch.Popups.shown);
        // The counter already includes this launch, although the decision about the popup was made
        // with 0.
        Assert.Equal(1, ServiceContainer.Shared.userPreferences!.LaunchCounter);
        Assert.True(ServiceContainer.Shared.IsInitialized);
        Assert.True(DependencyTasks.IsResolved(ServiceContainer.DependencyTaskName));
        // The dispatcher must live in the scene that is kept, or loading the next scene would
        // destroy it.
        Assert.Same(launch.Host.Scenes.KeepScene, Utils.MainThreadDispatcher.Main!.GameObject.Scene);
        // The velocity computer follows the container's sessions from the start.
        Assert.Null(ServiceContainer.Shared.runSessionManager!.CurrentSession);
        // -1 is the velocity reported while there is no session.
        Assert.Equal(-1, ServiceContainer.Shared.playerVelocityComputer!.CurrentVelocity);
        Assert.Contains("RunSessionManagerExtension.subscribe", launch.Host.Logs.Messages(LogLevel.Information));
    }

    [Fact]
    public async Task The_container_reports_runs_to_analytics_and_plays_the_running_ambience_during_them()
    {
        using Launch launch = Start();
        RunSessionManager sessions = ServiceContainer.Shared.runSessionManager!;
        RunSession session = sessions.InitializeNewSession(launch.Host.Spawn(Rage.RageScene.PlayerTemplate));
        // The test adds no AudioSource itself; the camera must have one, playing, once the session
        // has begun.
        var camera = new GameObject("Main Camera");
        camera.AddComponent<AmbienceManagerPlayerSetter>();

        session.Begin();
        Assert.True(camera.GetComponent<AudioSource>()!.IsPlaying);
        await session.EndAsync(uploadScores: false);

        Assert.False(camera.GetComponent<AudioSource>()!.IsPlaying);
        // The whole list is compared, so a second play would fail. The frame number is read now,
        // which works because no frame is stepped after Begin.
        Assert.Equal([new AudioPlayRecord("Arcade " + Velmora.Audio.SoundsConstants.RunningAmbience, 0.6f, 1f, true, launch.Host.Time.FrameCount)], launch.Host.Audio.Played);
        // The screens report their views besides.
        Assert.Equal(["level_start", "level_end"], Analytics.AnalyticsFile.Events(dataFolder).Select(e => e[..e.IndexOf(':', StringComparison.Ordinal)]).Where(name => name != "screen_view"));
        // The gameplay listener follows the sessions before the device's user properties are set.
        List<string> lines = [.. launch.Host.Logs.Messages(LogLevel.Information)];
        // The log keeps its order, so comparing positions shows which of the two happened first.
        int userProperties = lines.FindIndex(l => l.StartsWith("Analytics user property", StringComparison.Ordinal));
        // A missing subscription line gives -1, below the lower bound. Missing user properties
        // would put the upper bound at -2, so neither absence can pass unnoticed.
        Assert.InRange(lines.IndexOf("[ANALYTICS TEST: Current and new session]: on subscribe"), 0, userProperties - 1);
    }

    [Fact]
    public void The_container_keeps_a_clip_a_slower_clip_and_a_fade_that_live_across_scenes_and_play()
    {
        using Launch launch = Start();
        ServiceContainer container = ServiceContainer.Shared;

        var clip = Assert.IsType<ScreenHalfClipTransition>(container.clipTransition);
        var slowClip = Assert.IsType<ScreenHalfClipTransition>(container.slowClipTransition);
        var smooth = Assert.IsType<SmoothFadeInTransition>(container.smoothTransition);
        Assert.NotSame(clip, slowClip);
        Assert.True(slowClip.duration > clip.duration);
        Assert.All<BaseTransition>([clip, slowClip, smooth], t => Assert.Same(launch.Host.Scenes.KeepScene, t.GameObject.Scene));

        // The three run side by side, so advancing by the slower clip's duration plus a margin
        // must be enough for the fade as well.
        var covered = Task.WhenAll(clip.BlendOut(), slowClip.BlendOut(), smooth.BlendOut());
        launch.Host.Advance(slowClip.duration + 0.1);
        Assert.True(covered.IsCompletedSuccessfully);
        Assert.All<BaseTransition>([clip, slowClip, smooth], t => Assert.Equal(State.BlendedOut, t.State));
    }

    [Fact]
    public void The_loading_messages_wait_for_the_popup_then_follow_their_real_time_delays()
    {
        // Two launches bring the counter to 2, so the third asks for feedback.
        StartAndReset(2);
        using Launch launch = Start(frames: 10);
        // Ten frames have passed and nothing was sent, because the popup is still unanswered.
        Assert.Empty(launch.Messages);

        launch.Popups.shown[0].Press1!();
        // Subscribed after the press, so the first two times recorded belong to the messages that
        // the press released.
        var sentAt = new List<double>();
        using IDisposable timing = launch.Host.Engine.UIEvents.SubscribeAll(_ => sentAt.Add(launch.Host.Time.RealtimeSinceStartup));
        double pressed = launch.Host.Time.RealtimeSinceStartup;
        // Frames of 5 ms are short enough to tell the 10 ms and 20 ms delays apart; the tolerance
        // of 6 ms allows for a message landing one frame late.
        launch.Host.FrameDelta = 0.005;
        launch.Host.Advance(0.1);

        Assert.Equal(["InitialLoadingBegin", "InitialLoadingDone"], launch.Messages);
        Assert.Equal(0.01, sentAt[0] - pressed, 0.006);
        Assert.Equal(0.02, sentAt[1] - sentAt[0], 0.006);
    }

    [Fact]
    public void Maybe_later_sends_the_cancel_event_and_leaves_the_preferences_alone()
    {
        StartAndReset(2);
        using Launch launch = Start();
        var popup = Assert.Single(launch.Popups.shown);
        Assert.Equal((ServicesInitializer.FeedbackText, "Maybe later", "Email me support@velmora.game", true), (popup.Text, popup.Button1, popup.Button2, popup.Vertical));

        // No frame is stepped before the checks, so the event must be in the analytics file as
        // soon as the button's callback returns.
        popup.Press1!();

        // Still -1, which keeps the even schedule: declining does not count as an answer.
        Assert.Equal(-1, ServiceContainer.Shared.userPreferences!.FeedbackMailButtonClickedAtLaunch);
        Assert.Contains(AnalyticsLines(), l => l.Contains("\"event\":\"feedback_request_cancel\",\"parameters\":[{\"name\":\"launch_count\",\"kind\":\"integer\",\"value\":2}]", StringComparison.Ordinal));
        Assert.Empty(launch.Host.Urls.Opened);
    }

    /// <summary>
    /// The last two cases contain a usable address, but with an added recipient or a display name
    /// around it. Only a bare address may go into the mail link.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("support@velmora.game?cc=someone@example.org")]
    [InlineData("Support <support@velmora.game>")]
    public void Without_a_plain_support_address_the_request_offers_no_mail_and_the_schedule_stays(string address)
    {
        // The request is due on the third launch whether or not a mail address is configured.
        StartAndReset(2);
        using Launch launch = Start(prepare: _ => ServiceContainer.Shared.deploymentSettings = DeploymentSettings.Load(["--Support:Email=" + address]));
        var popup = Assert.Single(launch.Popups.shown);
        // The empty second label means that no mail button is offered; the missing address is
        // reported in the log instead.
        Assert.Equal((ServicesInitializer.FeedbackText, "Maybe later", ""), (popup.Text, popup.Button1, popup.Button2));
        Assert.True(launch.Host.Logs.Contains(LogLevel.Error, "Support:Email"));

        popup.Press1!();
        launch.Host.Advance(0.1);

        Assert.Equal(-1, ServiceContainer.Shared.userPreferences!.FeedbackMailButtonClickedAtLaunch);
        Assert.Contains(AnalyticsLines(), l => l.Contains("\"event\":\"feedback_request_cancel\"", StringComparison.Ordinal));
        Assert.DoesNotContain(AnalyticsLines(), l => l.Contains("feedback_request_accepted", StringComparison.Ordinal));
        Assert.Empty(launch.Host.Urls.Opened);
        // A bad address must not hold up the game: once the popup is dismissed, loading continues
        // as usual.
        Assert.Equal(["InitialLoadingBegin", "InitialLoadingDone"], launch.Messages);
    }

    [Fact]
    public void The_mail_button_stores_the_launch_sends_the_accept_event_and_opens_the_escaped_mail()
    {
        StartAndReset(2);
        using Launch launch = Start();

        launch.Popups.shown[0].Press2!();

        // Stores 3, the counter including this launch, while the event below reports 2, the
        // launches before it.
        Assert.Equal(3, ServiceContainer.Shared.userPreferences!.FeedbackMailButtonClickedAtLaunch);
        Assert.Contains(AnalyticsLines(), l => l.Contains("\"event\":\"feedback_request_accepted\",\"parameters\":[{\"name\":\"launch_count\",\"kind\":\"integer\",\"value\":2}]", StringComparison.Ordinal));
        // OriginalString keeps the text as it was passed in, whereas Uri.ToString would undo some
        // of the escaping under test.
        string link = Assert.Single(launch.Host.Urls.Opened).OriginalString;
        Assert.StartsWith("mailto:support@velmora.game?subject=Velmora%20Feedback&body=Hello%20Tavik%20from%20Quillfen%20Games%21%0A%0AI%20wanted", link);
        Assert.Contains("%0A%0AGame%20version%3A%20" + ServicesInitializer.MyEscapeURL(launch.Host.Engine.Application.Version) + "%0AMy%20system%3A%20", link);
        Assert.EndsWith("Kind%20Regards%2C%0A%5BName%20or%20nickname%5D", link);
        // Mail programs show a plus sign in a mailto link as it is, so a space encoded as + would
        // appear in the message.
        Assert.DoesNotContain('+', link);
    }

    [Fact]
    public void On_the_third_start_the_feedback_popup_is_shown_on_screen_and_its_button_lets_the_loading_go_on()
    {
        StartAndReset(2);
        // Start is not used, because it would install the scripted popups and this test needs the
        // real ones. Its other steps are repeated here, beginning with clearing what the second
        // launch left.
        GameState.Reset();
        using var host = HeadlessHost.Create(dataPath: dataFolder);
        var messages = new List<string>();
        host.Engine.UIEvents.SubscribeAll(message => AddLoadingMessage(messages, message));
        GameScenes.Register(host.Engine);
        host.Scenes.LoadSceneAsync(GameScenes.Bootstrap);
        host.Step(30);

        Engine.UI.Popup popup = host.Engine.UI.Popups.Current!;
        Assert.Equal(PopupService.TwoButtonVerticalPopup, popup.TemplateName);
        Assert.Equal(ServicesInitializer.FeedbackText, popup.message!.text);
        Assert.Empty(messages);

        // Buttons and labels are parallel lists, so the index of the label is also that of its
        // button.
        Engine.UI.Button later = popup.buttons[popup.buttonLabels.FindIndex(l => l.text == "Maybe later")];
        // Clicks through the input device at the button's position, so hit testing is covered as
        // well as the callback.
        host.Input.Click(later.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center);
        host.Advance(0.5);

        Assert.True(popup.IsClosed);
        Assert.Equal(["InitialLoadingBegin", "InitialLoadingDone"], messages);
    }

    [Fact]
    public void A_later_copy_of_the_first_scene_removes_itself_and_leaves_the_services_alone()
    {
        using Launch launch = Start();
        IEventSystem events = ServiceContainer.Shared.events!;

        // An additive load brings a second ServicesInitializer into being while the first one is
        // alive.
        launch.Host.Scenes.LoadSceneAsync(GameScenes.Bootstrap, LoadSceneMode.Additive);
        launch.Host.Step(5);

        Assert.Single(launch.Host.Scenes.KeepScene.RootObjects, o => o.Name == "ServicesInitializer");
        // The copy must be gone from the loaded scenes too, not just absent from the kept one.
        Assert.All(launch.Host.Scenes.LoadedScenes, s => Assert.Empty(s.RootObjects));
        Assert.Same(events, ServiceContainer.Shared.events);
        // A copy that ran its set-up before removing itself would have counted a second launch.
        Assert.Equal(1, ServiceContainer.Shared.userPreferences!.LaunchCounter);
    }

    [Fact]
    public void The_device_properties_are_reported_once_after_the_analytics_set_up()
    {
        using Launch launch = Start();
        // Sequences are compared in order and in full, so a repeated, missing or reordered
        // property fails.
        string[] properties = [.. AnalyticsLines().Where(l => l.Contains("user_property", StringComparison.Ordinal))];
        Assert.Equal(
            ["cpu_count", "display_ratio", "graphics_device_name", "graphics_device_vendor", "graphics_device_version", "ram", "vram", "supports_haptics"],
            properties.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("user_property").GetString()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_analytics_set_up_stops_the_start_up_but_missing_dependencies_only_log(bool checkFails)
    {
        // Gives either a faulted task, where the check itself breaks, or a normal result saying
        // that the dependencies are unavailable. Only the first may stop the start-up.
        Task<DependencyStatus> Check() => checkFails
            ? Task.FromException<DependencyStatus>(new InvalidOperationException("dependency check crashed"))
            : Task.FromResult(DependencyStatus.UnavailableOther);

        using Launch launch = Start(prepare: host => ServiceContainer.Shared.analyticsSdk = new AnalyticsSdk(dataFolder, host.Time, dependencyCheck: Check));

        ServiceContainer container = ServiceContainer.Shared;
        Assert.Equal(!checkFails, container.IsInitialized);
        Assert.Equal(!checkFails, DependencyTasks.IsResolved(ServiceContainer.DependencyTaskName));
        // The preferences exist in both cases, so they are created before the analytics set-up;
        // the launch is counted only after it, which is why a crash leaves 0.
        Assert.Equal(checkFails ? 0 : 1, container.userPreferences!.LaunchCounter);
        Assert.Equal(checkFails ? [] : ["InitialLoadingBegin", "InitialLoadingDone"], launch.Messages);
        // The analytics file may not exist after a failed set-up, and reading it would then throw.
        // The 8 are the device properties.
        Assert.Equal(checkFails ? 0 : 8, File.Exists(AnalyticsPath) ? AnalyticsLines().Count(l => l.Contains("user_property", StringComparison.Ordinal)) : 0);
        string expectedError = checkFails ? "dependency check crashed" : "UnavailableOther";
        Assert.True(launch.Host.Logs.Contains(LogLevel.Error, expectedError), $"no error line with '{expectedError}'");
        // The player is told only about the failure that stops the game; unavailable dependencies
        // appear in the log alone.
        Assert.Equal(checkFails ? "The game's services could not be set up: dependency check crashed." : null, launch.Host.Engine.Application.FatalError);
    }

    [Fact]
    public void An_empty_store_password_is_reported_to_the_host_naming_the_setting_with_the_details_in_the_log()
    {
        using Launch launch = Start(prepare: _ => ServiceContainer.Shared.deploymentSettings = DeploymentSettings.Load(["--Preferences:Password="]));

        Assert.Equal(
            "The setting Preferences:Password is empty; the preferences store cannot be encrypted without it.",
            launch.Host.Engine.Application.FatalError);
        Assert.False(ServiceContainer.Shared.IsInitialized);
        // The transitions come before the store in the set-up.
        Assert.NotNull(ServiceContainer.Shared.clipTransition);
        // Stays null because the set-up stopped at the store, after the transitions had been
        // created.
        Assert.Null(ServiceContainer.Shared.userPreferences);
        Assert.Empty(launch.Messages);
        string logged = Assert.Single(launch.Host.Logs.Messages(LogLevel.Error));
        Assert.Contains("Preferences:Password", logged, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin this way, so the log has the details that the message
        // for the host leaves out.
        Assert.Contains("   at ", logged, StringComparison.Ordinal);
    }

    private static void AddLoadingMessage(List<string> messages, string message)
    {
        if (message.StartsWith("InitialLoading", StringComparison.Ordinal))
        {
            messages.Add(message);
        }
    }

    /// <summary>
    /// Makes full launches whose only lasting effect is in the data folder. A popup that appears is
    /// declined, so the schedule stays on even counts. The state of the last launch remains until
    /// the next reset.
    /// </summary>
    private void StartAndReset(int launches)
    {
        for (int i = 0; i < launches; i++)
        {
            using Launch launch = Start();
            if (launch.Popups.shown.Count > 0)
            {
                launch.Popups.shown[0].Press1!();
            }
        }
    }

    /// <summary>
    /// The order matters: the reset comes first so that nothing set afterwards is lost, and prepare
    /// runs once the host exists but before the scene loads, so it can replace services or settings
    /// that the start-up will read.
    /// </summary>
    private Launch Start(int frames = 30, Action<HeadlessHost>? prepare = null)
    {
        GameState.Reset();
        var host = HeadlessHost.Create(dataPath: dataFolder);
        prepare?.Invoke(host);
        var popups = new ScriptedPopups();
        var messages = new List<string>();
        // The start-up's own messages; the screens they open go on with messages of their own.
        host.Engine.UIEvents.SubscribeAll(message => AddLoadingMessage(messages, message));
        // Set after prepare and before the scene loads, so the start-up's first request already
        // reaches the scripted popups.
        ServiceContainer.Shared.popupService = popups;
        GameScenes.Register(host.Engine);
        host.Scenes.LoadSceneAsync(GameScenes.Bootstrap);
        // The set-up runs during these frames; with a popup due, it then waits until the test
        // presses a button.
        host.Step(frames);
        return new Launch(host, popups, messages);
    }

    private string AnalyticsPath => Path.Combine(dataFolder, AnalyticsSdk.FileName);

    /// <summary>
    /// Reads the file anew on each call and throws if it is not there, so a test that may lack it
    /// checks first.
    /// </summary>
    private IEnumerable<string> AnalyticsLines() => File.ReadAllLines(AnalyticsPath);
}
