/*
 * Runs the HUD against real run sessions and checks what its widgets show, when they hide, where
 * they sit and what they allocate. The constructor puts a session manager into the shared
 * container, resolves the dependency task and only then builds the HUD, whose widgets follow the
 * sessions of that manager. Tests call Begin, cause changes through the fixture's Play, the bus or
 * the session's counters, and advance the host's clock. Rows, RowColors and Shown read the result
 * back, while ChainEndAndNext and Allocated do the measuring for the combo panel.
 */
using Velmora.Assets;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.Tests;
using Velmora.Engine.UI;
using Velmora.Events;
using Velmora.Services;
using Velmora.Tests.Session;
using Velmora.UI;

namespace Velmora.Tests.UI;

/// <summary>The game's HUD over a running character whose run sessions come from the shared container.</summary>
[Collection(ProcessStatics.Name)]
public sealed class HUDTests : IDisposable
{
    private readonly RunnerFixture runner = new();
    private readonly DefaultEventSystem bus = new();
    private readonly RunSessionManager manager;
    private readonly RectTransform hud;

    public HUDTests()
    {
        // Comes before the container is filled, because the container is itself shared by the
        // process.
        ProcessStatics.Reset();
        manager = new RunSessionManager(new InMemoryLeaderboardHandler(), new PopupService(runner.Host.Engine.UI.Popups), bus);
        // Set before the task is resolved, so whatever waits on that task finds a manager.
        ServiceContainer.Shared.runSessionManager = manager;
        DependencyTasks.Resolve(ServiceContainer.DependencyTaskName);
        hud = GameHUD.Build(UIBuilder.Canvas("Run Screen", runner.Host.Engine).Transform);
        // One frame for the new widgets to start up before a test reads them.
        runner.Host.Step();
    }

    public void Dispose()
    {
        runner.Dispose();
        ProcessStatics.Reset();
    }

    private CoinHUDView Coins => hud.GameObject.GetComponentInChildren<CoinHUDView>()!;

    private ComboListView ComboList => hud.GameObject.GetComponentInChildren<ComboListView>()!;

    private RageProgressHUDView Rage => hud.GameObject.GetComponentInChildren<RageProgressHUDView>()!;

    [Fact]
    public void The_coin_counter_starts_hidden_shows_each_collection_and_hides_only_after_a_quiet_spell_longer_than_its_delay()
    {
        // The counter still counts as shown right after the build and has gone 0.55 s later.
        Assert.True(Shown(Coins));
        runner.Host.Advance(0.55);
        Assert.False(Shown(Coins));

        RunSession session = Begin();
        session.CoinsCounter.Collect();
        Assert.Equal(("1", true), (Coins.Coin!.ShownText.ToString(), Shown(Coins)));
        // Counting from the first coin, the second comes at 2 s. Each coin is checked 3.1 s after
        // it was collected, so the checks fall at 3.1 s and 5.1 s.
        runner.Host.Advance(2);
        session.CoinsCounter.Collect();
        Assert.Equal("2", Coins.Coin.ShownText.ToString());

        // The first collection's check comes 1.1 s after the second one and finds the spell too short.
        runner.Host.Advance(3.05);
        Assert.True(Shown(Coins));
        // Moves from 5.05 s to 5.15 s, past the second coin's check, which finds nothing newer and
        // hides the counter.
        runner.Host.Advance(0.1);
        Assert.False(Shown(Coins));
    }

    [Fact]
    public void The_combo_panel_shows_one_row_per_combo_and_from_the_second_the_multiplier_and_the_total()
    {
        Begin();
        Assert.False(Shown(ComboList));

        runner.Play("close");
        Assert.True(Shown(ComboList));
        Assert.Equal(["Close contact|300"], Rows());
        runner.Play("fly");
        // The total is the sum of the points times the number of combos: 400 x 2 is 800, and one
        // more flight makes 500 x 3, or 1500. A single combo gets no summary rows.
        Assert.Equal(["Close contact|300", "Flight over obstacle|100", "____________|", "Multiplier|x 2", "Total|800"], Rows());
        runner.Play("fly");
        Assert.Equal(["Close contact|300", "Flight over obstacle|100", "Flight over obstacle|100", "____________|", "Multiplier|x 3", "Total|1500"], Rows());
    }

    [Fact]
    public void A_long_chain_shows_only_its_newest_rows_so_the_panel_stays_clear_of_the_controls_below_it()
    {
        Begin();
        for (int i = 0; i < 12; i++)
        {
            runner.Play("fly");
        }

        string[] shown = [.. RowViews().Where(row => row.GameObject.ActiveSelf).Select(row => $"{row.Title!.text}|{row.Value!.text}")];
        // Twelve combos and three summary rows make 15 views. Twelve of them stay active, so nine
        // combos remain above the summary. The total is 1200 x 12.
        Assert.Equal(15, ComboList.ItemViewCount);
        Assert.Equal(12, shown.Length);
        Assert.Equal(["____________|", "Multiplier|x 12", "Total|14400"], shown[^3..]);
        // Rows hidden in one chain come back whole in the next.
        runner.Play("land");
        // Long enough for the hide after one second and the clearing after another, so the next
        // chain starts on an empty panel.
        runner.Host.Advance(2.1);
        runner.Play("fly");
        runner.Play("fly");
        Assert.All(RowViews(), row => Assert.True(row.GameObject.ActiveSelf));
        Assert.Equal(5, Rows().Length);
    }

    /// <summary>
    /// A landed chain turns green and a crashed one red.
    /// </summary>
    [Theory]
    [InlineData("land", 0, 255, 0)]
    [InlineData("crash", 255, 0, 0)]
    public void A_chain_end_colours_every_row_then_hides_the_panel_after_a_second_and_empties_it_a_second_later(string end, byte red, byte green, byte blue)
    {
        Begin();
        runner.Play("fly");
        runner.Play("fly");
        runner.Play(end);

        Assert.All(RowColors(), color => Assert.Equal(new Color(red, green, blue), color));
        // The checks sit just either side of the deadlines: 0.95 s and 1.05 s around the hide,
        // then 2.05 s for the clearing. Between the two the hidden panel still holds its five
        // rows.
        runner.Host.Advance(0.95);
        Assert.True(Shown(ComboList));
        runner.Host.Advance(0.1);
        Assert.False(Shown(ComboList));
        Assert.Equal(5, ComboList.ItemViewCount);
        runner.Host.Advance(1);
        Assert.Equal(0, ComboList.ItemViewCount);
        // Cleared rows are parked in the pool for the next chain, not destroyed.
        Assert.Equal(5, runner.Host.Engine.Pool.CountParked(GameHUD.ComboRow));
    }

    /// <summary>
    /// Half a second falls before the hide, one and a half between the hide and the clearing, so
    /// each pending step is cancelled once.
    /// </summary>
    [Theory]
    [InlineData(0.5)]
    [InlineData(1.5)]
    public void A_new_combo_soon_after_a_chain_ends_cancels_the_pending_hide_and_clear(double after)
    {
        Begin();
        runner.Play("fly");
        runner.Play("land");
        runner.Host.Advance(after);
        runner.Play("close");

        // Outlasts both deadlines, so a timer that survived the new combo would have hidden or
        // emptied the panel by now.
        runner.Host.Advance(3);
        Assert.True(Shown(ComboList));
        Assert.Equal(["Close contact|300"], Rows());
        // White shows that the green of the landed chain has not stuck to the new row.
        Assert.Equal([Color.White], RowColors());
    }

    [Fact]
    public void The_distance_shows_the_runs_whole_metres_every_frame_and_a_new_run_starts_again_at_zero()
    {
        DistanceHUDView distance = hud.GameObject.GetComponentInChildren<DistanceHUDView>()!;
        RunSession first = Begin();
        runner.Host.Step(60);
        // Makes sure the run has covered some ground, otherwise the text could match at 0 m
        // without following anything.
        Assert.True(first.DistanceCounter.Distance > 2);
        Assert.Equal($"{(int)first.DistanceCounter.Distance} m", distance.Distance!.ShownText.ToString());

        Begin();
        // One frame of running stays below a metre, which the cut to whole metres shows as 0.
        runner.Host.Step();
        Assert.Equal("0 m", distance.Distance.ShownText.ToString());
    }

    [Fact]
    public void The_rage_bar_shows_at_every_bump_and_hides_only_a_second_after_the_lowest_rung_runs_out()
    {
        RunSession session = Begin();
        int hides = 0;
        Rage.Hide.AddListener(() => hides++);
        // Hits until the rage climbs off rung 0, so the bar has a rung to fall back from.
        while (session.RageLevelTracker.CurrentLevel.Level == 0)
        {
            bus.Emit(VelmoraEvents.CharacterHitMarker, new FloatEvent(), null);
        }
        Assert.Equal(("1", true), (Rage.LevelText!.text, Shown(Rage)));

        // Rung 1 runs out and drops back to rung 0, which carries on from where it was left.
        runner.Host.StepUntil(() => session.RageLevelTracker.CurrentLevel.Level == 0);
        runner.Host.Step();
        // Losing a rung is not the end of the rage, so no hide has been raised.
        Assert.Equal(("0", 0), (Rage.LevelText.text, hides));
        Assert.Equal(session.RageLevelTracker.CurrentLevel.Progress, Rage.Progress!.Value);
        // Rung 0 was left when it was almost full, and it resumes there instead of starting empty.
        Assert.True(Rage.Progress.Value > 0.9f);

        // Keeps hold of the rung itself, because ReachedZero is read through BaseRageLevel and has
        // to be followed on this one object.
        var zeroRung = (Velmora.RageLevels.BaseRageLevel)session.RageLevelTracker.CurrentLevel;
        runner.Host.StepUntil(() => zeroRung.ReachedZero);
        // Brackets the one-second delay: nothing at 0.95 s, exactly one hide by 1.05 s.
        runner.Host.Advance(0.95);
        Assert.Equal((0, true), (hides, Shown(Rage)));
        runner.Host.Advance(0.1);
        Assert.Equal((1, false), (hides, Shown(Rage)));
    }

    [Fact]
    public void A_new_session_moves_the_counters_to_it()
    {
        RunSession first = Begin();
        first.CoinsCounter.Collect();
        first.CoinsCounter.Collect();
        _ = first.EndAsync(uploadScores: false);
        RunSession second = Begin();

        // Goes to the ended session. The text stays at 2, so the HUD has let go of the first
        // counter, yet it keeps the old number until the new session collects something.
        first.CoinsCounter.Collect();
        runner.Play("fly");
        Assert.Equal("2", Coins.Coin!.ShownText.ToString());
        // A single row shows that only the second session feeds the panel; two listeners would
        // have added two.
        Assert.Equal(["Flight over obstacle|100"], Rows());
        second.CoinsCounter.Collect();
        Assert.Equal("1", Coins.Coin.ShownText.ToString());
        Assert.Same(second, manager.CurrentSession);
    }

    [Fact]
    public void Steady_frames_of_a_run_allocate_nothing_while_the_distance_coins_and_rage_bar_change()
    {
        DistanceHUDView distance = hud.GameObject.GetComponentInChildren<DistanceHUDView>()!;
        RunSession session = Begin();
        // The frame-time monitor keeps every frame of the run; that record is not the HUD's.
        session.PerformanceMonitor.Disable();
        // Fills the rage bar so that it has something to lose during the measured frames.
        for (int i = 0; i < 3; i++)
        {
            bus.Emit(VelmoraEvents.CharacterHitMarker, new FloatEvent(), null);
        }
        // A burst of coins sizes the queue of quiet-spell checks; the warm-up is long enough for every widget's
        // first show and hide, which look their scene reactions up once, and for the burst's checks to pass.
        for (int i = 0; i < 16; i++)
        {
            session.CoinsCounter.Collect();
        }
        runner.Host.Step(240);
        string before = distance.Distance!.ShownText.ToString();
        float progress = Rage.Progress!.Value;

        const int frames = 150;
        long allocated = ThreadAllocations.Start();
        for (int frame = 0; frame < frames; frame++)
        {
            // Frames 0, 20 and so on up to 140 collect eight coins, which with the sixteen of the
            // warm-up gives the 24 expected below.
            if (frame % 20 == 0)
            {
                session.CoinsCounter.Collect();
            }
            runner.Host.Step();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.True(bytes == 0, $"{bytes / (double)frames} bytes per frame");
        Assert.Equal("24", Coins.Coin!.ShownText.ToString());
        Assert.NotEqual(before, distance.Distance.ShownText.ToString());
        // The bar moved but did not run out, so the measured frames really included its updates.
        Assert.True(Rage.Progress.Value < progress && Rage.Progress.Value > 0);
        Assert.Equal($"{(int)session.DistanceCounter.Distance} m", distance.Distance.ShownText.ToString());
    }

    [Fact]
    public void Once_warmed_a_chain_of_combos_its_colouring_hiding_and_clearing_cost_the_panel_nothing()
    {
        RunSession session = Begin();
        // The frame-time monitor keeps every frame of the run; that record is not the HUD's.
        session.PerformanceMonitor.Disable();
        runner.Play("fly");
        runner.Play("fly");
        // Two warm-up rounds. The first ends a chain of two, the later ones each end a chain of
        // three, so both measured rounds do the same work.
        ChainEndAndNext();
        ChainEndAndNext();

        long withPanel = ChainEndAndNext();
        Assert.Equal(["Flight over obstacle|100", "Close contact|300", "Flight over obstacle|100", "____________|", "Multiplier|x 3", "Total|1500"], Rows());
        // Takes the panel away and steps a frame so that it is gone before the same round is
        // measured without it.
        GameObject.Destroy(ComboList.GameObject);
        runner.Host.Step();
        // The counter itself keeps every banked group in a list of its own; what the panel adds to that is measured.
        long withoutPanel = ChainEndAndNext();

        Assert.True(withPanel == withoutPanel, $"the panel allocated {withPanel - withoutPanel} bytes over a chain");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void At_any_window_size_the_widgets_scale_with_the_canvas_and_stay_inside_the_window_clear_of_each_other_and_the_touch_buttons(int width, int height)
    {
        // Set before the controls are built and the frame is stepped, so the layout read below
        // belongs to this window size.
        runner.Host.Engine.Application.SetScreenSize(width, height);
        TrackControls.Build(runner.Host.Engine, runner.Controller!);
        Begin();
        // Three combos give the panel six rows, so the overlap check does not run on an empty one.
        runner.Play("close");
        runner.Play("fly");
        runner.Play("fly");
        runner.Host.Step();

        string[] names = ["Rage HUD", "Combo HUD", "Distance HUD", "Coin HUD", TrackControls.JumpButton, TrackControls.LandButton];
        ScreenRect[] rects = [.. names.Select(name => runner.Host.Engine.UI.Find(name)!.GetComponent<RectTransform>()!.ScreenRect)];
        Assert.All(rects, rect => Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= width + 0.01f && rect.Bottom <= height + 0.01f, $"{rect} leaves the window"));
        for (int i = 0; i < rects.Length; i++)
        {
            // Starting past i compares each pair once, 15 pairs for the six widgets.
            for (int j = i + 1; j < rects.Length; j++)
            {
                ScreenRect overlap = rects[i].Intersect(rects[j]);
                // The area is zero as soon as either side is, so widgets whose edges only touch
                // pass.
                Assert.True(overlap.Width * overlap.Height == 0, $"{names[i]} overlaps {names[j]}");
            }
        }
        float scale = hud.GameObject.GetComponentInParent<Canvas>()!.ScaleFactor;
        // Index 2 is the distance widget, 72 canvas units high; its height on screen has to follow
        // the canvas scale.
        Assert.Equal(72 * scale, rects[2].Height, 0.01f);
    }

    // Lands the chain in the air, lets the panel hide and empty, then starts a chain of three.
    // Returns what the steps allocated. Each step and each frame is counted on its own: a collection during a count
    // adds the rest of the buffer an allocation took, so the counts stay short.
    private long ChainEndAndNext()
    {
        long bytes = Allocated(() => runner.Play("land"));
        for (int wait = 0; wait < 2; wait++)
        {
            // Each round lasts 1.05 s, so the first passes the hide and the second the clearing.
            // The last frame is cut to the time left, and the small threshold keeps a rounding
            // remainder from adding a frame.
            for (double left = 1.05; left > 1e-9;)
            {
                double frame = Math.Min(runner.Host.FrameDelta, left);
                bytes += Allocated(() => runner.Host.Advance(frame));
                left -= frame;
            }
        }
        foreach (string step in new[] { "fly", "close", "fly" })
        {
            bytes += Allocated(() => runner.Play(step));
        }
        return bytes;
    }

    private static long Allocated(Action action)
    {
        // The caller's lambda is created before this baseline is taken, so its own memory is not
        // counted. Only the current thread is measured.
        long before = ThreadAllocations.Start();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private RunSession Begin()
    {
        RunSession session = manager.InitializeNewSession(runner.Player);
        session.Begin();
        // The fixture is built with its defaults here, so the controller exists.
        runner.Controller!.IsRunning = true;
        return session;
    }

    private static bool Shown(Component widget) => widget.GetComponent<HUDFade>()!.IsShown;


    /// <summary>
    /// In panel order, and with rows the panel has switched off still included; callers that want
    /// only visible ones filter by ActiveSelf.
    /// </summary>
    private ComboListItemView[] RowViews() =>
        [.. Enumerable.Range(0, ComboList.ItemViewCount).Select(i => ComboList.ItemViewAt(i)!.GetComponent<ComboListItemView>()!)];

    private string[] Rows() => [.. RowViews().Select(row => $"{row.Title!.text}|{row.Value!.text}")];

    /// <summary>
    /// Duplicates are dropped, so a panel in one colour gives a single entry, with titles and
    /// values both taken in.
    /// </summary>
    private Color[] RowColors() => [.. RowViews().SelectMany(row => new[] { row.Title!.color, row.Value!.color }).Distinct()];
}
