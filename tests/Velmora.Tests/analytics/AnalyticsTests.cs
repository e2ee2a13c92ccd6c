/*
 * Checks the analytics path from the event factories through the providers to the lines of the
 * file. The file tests write into the host's data folder and compare exact text, covering
 * escaping, rotation, repair of a cut line and allocations. The factory tests look at events and
 * parameters directly, because names, kinds and order are all part of what is sent. The shared
 * gameplay and performance records fill every field that the layout tables list, so a change of
 * layout in the factories has to be matched in those tables.
 */
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Engine.Tests;
using Velmora.Services.Analytics;

namespace Velmora.Tests.Analytics;

public sealed class AnalyticsTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private string Folder => host.Engine.Application.PersistentDataPath;

    [Fact]
    public async Task An_event_becomes_one_json_line_with_its_typed_parameters_in_order()
    {
        var analytics = new Services.Analytics.Analytics([new SdkAnalytics(new AnalyticsSdk(Folder, host.Time))]);
        await analytics.InitializeAsync();
        // Six frames of 0.25 seconds put the clock at 1.5, the time expected in the line. The
        // quotes inside the region name show that text is escaped.
        host.FrameDelta = 0.25;
        host.Step(6);

        analytics.SendEvent(new Event("region_loaded", [new Parameter("region_name", "Dunes \"east\""), new Parameter("round", 3), new Parameter("duration", 2.5)]));

        Assert.Equal(
            "{\"time\":1.5,\"event\":\"region_loaded\",\"parameters\":[{\"name\":\"region_name\",\"kind\":\"string\",\"value\":\"Dunes \\u0022east\\u0022\"},{\"name\":\"round\",\"kind\":\"integer\",\"value\":3},{\"name\":\"duration\",\"kind\":\"double\",\"value\":2.5}]}\n",
            File.ReadAllText(Path.Combine(Folder, AnalyticsSdk.FileName)));
    }

    [Fact]
    public void A_full_file_is_rotated_before_the_line_that_would_overflow_it()
    {
        // Each of these lines takes 43 bytes with its line end. Two make 86 and fit into 100, but
        // the third would reach 129, so the first two move to the ".1" file and the third starts a
        // new one.
        var sdk = new AnalyticsSdk(Folder, host.Time, rotateAtBytes: 100);
        sdk.SetUserProperty("a", "1");
        sdk.SetUserProperty("b", "2");
        sdk.SetUserProperty("c", "3");

        string path = Path.Combine(Folder, AnalyticsSdk.FileName);
        Assert.Equal(["{\"time\":0,\"user_property\":\"a\",\"value\":\"1\"}", "{\"time\":0,\"user_property\":\"b\",\"value\":\"2\"}"], File.ReadAllLines(path + ".1"));
        Assert.Equal(["{\"time\":0,\"user_property\":\"c\",\"value\":\"3\"}"], File.ReadAllLines(path));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("{\"time\":0,\"user_property\":\"a\",\"value\":\"1\"}\n", "")]
    [InlineData("{\"time\":0,\"user_prop", "\n")]
    public void A_line_always_starts_on_a_new_line_even_after_an_incomplete_one(string before, string separator)
    {
        string path = Path.Combine(Folder, AnalyticsSdk.FileName);
        // The file exists before the SDK object does, so the writer has to look at how it ends. An
        // empty file or a complete line needs no separator; a line without its line end gets one
        // first, so that the new line stays readable.
        File.WriteAllText(path, before);

        new AnalyticsSdk(Folder, host.Time).SetUserProperty("b", "2");

        Assert.Equal(before + separator + "{\"time\":0,\"user_property\":\"b\",\"value\":\"2\"}\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_line_cut_short_by_another_writer_is_ended_before_the_next_line()
    {
        string path = Path.Combine(Folder, AnalyticsSdk.FileName);
        var sdk = new AnalyticsSdk(Folder, host.Time);
        sdk.SetUserProperty("a", "1");
        // The cut line arrives after the SDK has already written, so the state of the file seen at
        // its first write is not enough to go by.
        File.AppendAllText(path, "{\"time\":0,\"user_prop");
        sdk.SetUserProperty("b", "2");

        Assert.Equal(["{\"time\":0,\"user_property\":\"a\",\"value\":\"1\"}", "{\"time\":0,\"user_prop", "{\"time\":0,\"user_property\":\"b\",\"value\":\"2\"}"], File.ReadAllLines(path));
    }

    [Fact]
    public void A_ratio_that_is_not_a_number_is_written_as_text()
    {
        var sdk = new AnalyticsSdk(Folder, host.Time);
        // Zero hits of zero markers divide to NaN, which JSON has no number for. The value is
        // therefore written as a string while the kind stays double.
        sdk.LogEvent("marker_hit", new EventsFactory.GameplayParameters { totalMarkers = 0, hitMarkers = 0 }.RetrieveParameters());
        Assert.Contains("{\"name\":\"marker_hits_ratio\",\"kind\":\"double\",\"value\":\"NaN\"}", File.ReadAllText(Path.Combine(Folder, AnalyticsSdk.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_warmed_report_allocates_nothing_in_the_log_or_the_file()
    {
        using var logFile = new FileLogSink(Path.Combine(Folder, "test.log"));
        // The host's own sink is taken out so that the measurement covers logging to a file and
        // not the record of messages kept for tests.
        host.Engine.Logger.RemoveSink(host.Logs);
        host.Engine.Logger.AddSink(logFile);
        var analytics = new SdkAnalytics(new AnalyticsSdk(Folder, host.Time));
        Event hit = EventsFactory.PlayerHitMarker(AllGameplay);
        Event ratio = new("ratio", [new Parameter("marker_hits_ratio", double.NaN), new Parameter("name", "east")]);
        // One report of each event goes out before the measurement, so that costs paid once, such
        // as compiling the methods, are not counted.
        analytics.SendEvent(hit);
        analytics.SendEvent(ratio);

        const int reports = 50;
        long before = ThreadAllocations.Start();
        for (int i = 0; i < reports; i++)
        {
            analytics.SendEvent(hit);
            analytics.SendEvent(ratio);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes == 0, $"{bytes / (2.0 * reports)} bytes per report");
        // The warm-up adds one report to each event's 50, which makes 102 lines.
        Assert.Equal(2 * (reports + 1), File.ReadAllLines(Path.Combine(Folder, AnalyticsSdk.FileName)).Length);
        string[] logged = File.ReadAllLines(Path.Combine(Folder, "test.log"));
        Assert.Equal(["[info] Analytics event: ratio", "marker_hits_ratio: NaN", "name: east"], logged[^3..]);
        // The last ratio report takes three lines: its heading and two parameters. The marker
        // report before it takes ten, a heading and nine parameters, so its heading is 13 lines
        // from the end and its first parameter 12.
        Assert.Equal("[info] Analytics event: marker_hit", logged[^13]);
        Assert.Equal("round: 1", logged[^12]);
    }

    [Fact]
    public void Small_counts_are_shared_parameters_so_a_marker_report_makes_little_more_than_its_event()
    {
        // Both name and value decide which instance is shared: the same 3 under another name is
        // another parameter.
        Assert.Same(Parameter.Integer("round", 3), Parameter.Integer("round", 3));
        Assert.NotSame(Parameter.Integer("round", 3), Parameter.Integer("revives", 3));
        // Values past either end of the shared range must still come out with the right kind and
        // number.
        Parameter[] outside = [Parameter.Integer("distance", 64), Parameter.Integer("distance", -1)];
        Assert.Equal([(ParameterType.Integer, 64L), (ParameterType.Integer, -1L)], outside.Select(p => (p.Type, p.IntegerValue)));
        // This first report fills the caches, so the measured one below pays just for what is made
        // anew each time.
        EventsFactory.PlayerHitMarker(AllGameplay);

        Event? hit = null;
        long bytes = ThreadAllocations.Exact(() => hit = EventsFactory.PlayerHitMarker(AllGameplay));

        // The event, its array, and the two parameters no cache holds: the distance (120) and the ratio.
        Assert.True(bytes <= 256, $"{bytes} bytes for a marker report");
        Assert.Equal(9, hit!.Parameters.Count);
    }

    [Fact]
    public async Task Without_providers_nothing_is_sent_and_the_set_up_ends_at_once()
    {
        var analytics = new Services.Analytics.Analytics();
        Task setUp = analytics.InitializeAsync();
        // With no provider to wait for, the task is already complete when the call returns. The
        // empty folder below shows that sending an event then writes no file.
        Assert.True(setUp.IsCompletedSuccessfully);
        await setUp;
        analytics.SendEvent(EventsFactory.RoundBegin(0));
        Assert.Empty(Directory.GetFiles(Folder));
    }

    [Fact]
    public void Device_properties_are_derived_from_the_screen_and_memory()
    {
        // Division in whole numbers would give 1 here, so the expected value is worked out in
        // doubles, with a small tolerance.
        Assert.Equal(1920.0 / 1080.0, (double)UserPropertiesFactory.DisplayRatio(1920, 1080).Value, 1e-12);
        // Memory goes in as megabytes and comes out divided by 1024: 3072 becomes 3.
        Assert.Equal(3.0, UserPropertiesFactory.RAM(3072).Value);
        // The value is lower-case text, unlike the "False" that .NET gives for a bool.
        Assert.Equal("false", UserPropertiesFactory.SupportsVibrations(false).Value);
    }

    [Fact]
    public void The_device_properties_name_the_host_graphics_device()
    {
        host.Engine.Application.GraphicsDevice = new GraphicsDevice("Test Renderer 9", "Acme", "OpenGL 4.6 Acme 1.2", 3072);
        // Constructing the setter is what sends the properties. The graphics device has to be set
        // before this line, because the device info is taken from the application here.
        _ = new DeviceUserPropertiesSetter(new SdkAnalytics(new AnalyticsSdk(Folder, host.Time)), DeviceInfo.Of(host.Engine.Application));

        string[] lines = File.ReadAllLines(Path.Combine(Folder, AnalyticsSdk.FileName));
        Assert.Contains("{\"time\":0,\"user_property\":\"graphics_device_name\",\"value\":\"Test Renderer 9\"}", lines);
        Assert.Contains("{\"time\":0,\"user_property\":\"graphics_device_vendor\",\"value\":\"Acme\"}", lines);
        Assert.Contains("{\"time\":0,\"user_property\":\"graphics_device_version\",\"value\":\"OpenGL 4.6 Acme 1.2\"}", lines);
        Assert.Contains("{\"time\":0,\"user_property\":\"vram\",\"value\":\"3\"}", lines);
    }

    [Fact]
    public void Gameplay_parameters_give_misses_and_a_float_ratio_when_both_counts_are_there()
    {
        var parameters = new EventsFactory.GameplayParameters { round = 1, meters = 120, totalMarkers = 7, hitMarkers = 5, rageLevel = 2, maximalRageLevel = 3, revivesTotal = 0 };
        Parameter[] list = parameters.RetrieveParameters();

        Assert.Equal(["round", "distance", "markers", "marker_hits", "marker_misses", "marker_hits_ratio", "rage_level", "max_rage_level_in_round", "revives"], list.Select(p => p.Name));
        // Misses are not stored but derived: 7 markers less 5 hits gives 2.
        Assert.Equal(2L, list[4].Value);
        // The ratio is divided as floats and then widened. Dividing 5 by 7 as doubles gives
        // slightly different digits and would fail this exact comparison.
        Assert.Equal((double)(5f / 7f), list[5].Value);
        // Without the total, neither misses nor ratio can be worked out, so both are left out
        // along with the fields that were not set.
        Assert.Equal(["round", "marker_hits"], new EventsFactory.GameplayParameters { round = 1, hitMarkers = 2 }.RetrieveParameters().Select(p => p.Name));
    }

    /// <summary>
    /// Every field is set, so a report built from it has all nine gameplay parameters, the two
    /// derived ones included.
    /// </summary>
    private static readonly EventsFactory.GameplayParameters AllGameplay = new() { round = 1, meters = 120, totalMarkers = 7, hitMarkers = 5, rageLevel = 2, maximalRageLevel = 3, revivesTotal = 1 };

    private static readonly EventsFactory.PerformanceParameters AllPerformance = new()
    {
        framesCount = 600,
        frameTimeMean = 0.016,
        frameTimeVariance = 1e-6,
        frameTimeStandardDeviation = 0.001,
        frameTimeOutliers1StandardDeviation = 60,
        frameTimeOutliers2StandardDeviation = 6,
        frameTimeOutliers3StandardDeviation = 1,
    };

    /// <summary>
    /// Each entry is a parameter's name and kind, in the order in which it must be sent.
    /// </summary>
    private static readonly string[] GameplayLayout =
    [
        "round Integer", "distance Integer", "markers Integer", "marker_hits Integer", "marker_misses Integer",
        "marker_hits_ratio Double", "rage_level Integer", "max_rage_level_in_round Integer", "revives Integer",
    ];

    private static readonly string[] PerformanceLayout =
    [
        "perf_frames_count Integer", "perf_ft_mean Double", "perf_ft_variance Double", "perf_ft_std_dev Double",
        "perf_ft_outliers_1_std_dev Integer", "perf_ft_outliers_2_std_dev Integer", "perf_ft_outliers_3_std_dev Integer",
    ];

    /// <summary>
    /// The first value of a row picks the builder in the test's switch. A row with a new name also
    /// needs an arm there, or it would fall to the obstacle hit.
    /// </summary>
    public static TheoryData<string, string[]> Layouts => new()
    {
        { "performance parameters", PerformanceLayout },
        { "region_loaded", [.. PerformanceLayout, "region_name String", "duration Double"] },
        { "obstacle_hit", [.. GameplayLayout, .. PerformanceLayout] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Parameters_keep_their_names_kinds_and_order(string record, string[] layout)
    {
        IReadOnlyList<Parameter> parameters = record switch
        {
            "performance parameters" => AllPerformance.RetrieveParameters(),
            "region_loaded" => Named(record, EventsFactory.RegionLoaded("Dunes", 2.5, AllPerformance)),
            _ => Named(record, EventsFactory.PlayerHitObstacle(AllGameplay, AllPerformance)),
        };

        Assert.Equal(layout, parameters.Select(p => $"{p.Name} {p.Type}"));
        if (record == "region_loaded")
        {
            // The region's own two values follow the seven performance parameters, so those are
            // skipped first.
            Assert.Equal(["Dunes", 2.5], parameters.Skip(PerformanceLayout.Length).Select(p => p.Value));
        }
    }

    private static IReadOnlyList<Parameter> Named(string name, Event e)
    {
        // The name is checked on the way through, so that a matching layout under the wrong event
        // still fails.
        Assert.Equal(name, e.Name);
        return e.Parameters;
    }

    [Theory]
    [InlineData(EventsFactory.RoundEndReason.DontRevive, "dont_revive")]
    [InlineData(EventsFactory.RoundEndReason.ExitToMainMenu, "exit_to_mainmenu")]
    [InlineData(EventsFactory.RoundEndReason.ExitApp, "exit_app")]
    [InlineData((EventsFactory.RoundEndReason)7, "")]
    public void A_round_end_carries_its_reason_last(EventsFactory.RoundEndReason reason, string text)
    {
        // Just the fields that were set are sent, and a round of 0 counts as set. A reason outside
        // the enum, such as 7, still adds its parameter, with empty text.
        Event roundEnd = EventsFactory.RoundEnd(new EventsFactory.GameplayParameters { round = 0 }, new EventsFactory.PerformanceParameters { framesCount = 10 }, reason);
        Assert.Equal(["round", "perf_frames_count", "round_end_reason"], roundEnd.Parameters.Select(p => p.Name));
        Assert.Equal(text, roundEnd.Parameters[^1].Value);
    }

    [Fact]
    public void A_screen_without_a_name_sends_nothing_and_an_empty_class_is_left_out()
    {
        // The name is required, so without it there is no event at all, while an empty class
        // merely drops its parameter.
        Assert.Null(EventsFactory.Screen("", "menu"));
        Assert.Equal([AnalyticsSdk.ParameterScreenName], EventsFactory.Screen("Main", "")!.Parameters.Select(p => p.Name));
    }
}
