/*
 * Checks how the sector shuffler builds a track: which kind of sector follows, how sectors join,
 * when they are removed, and how themes are loaded and released. Two theories test the choosing
 * rules directly; the rest run a small sector world with named themes and a camera, and read the
 * chain it has built. Templates can be held back or made to fail, which shows how filler sectors
 * bridge a theme that is not ready. Several tests end on the provider's reference counts, because
 * the theme loader must give back what it took.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.SectorShuffler;

namespace Velmora.Tests.World;

[Collection(ProcessStatics.Name)]
public sealed class SectorChainTests
{
    [Theory]
    [InlineData(0, 99, "Opening")]
    [InlineData(1, 99, "Middle")]
    [InlineData(2, 99, "Middle")]
    [InlineData(2, 0, "Middle")]
    [InlineData(3, 51, "Closing")]
    [InlineData(3, 50, "Middle")]
    [InlineData(7, 99, "Closing")]
    [InlineData(7, 0, "Middle")]
    public void A_theme_opens_then_plays_two_middles_and_from_its_fourth_sector_closes_on_a_draw_of_51_or_more(int chosen, int r, string kind)
    {
        // The first number is how many sectors the theme has had so far. With 2 even a draw of 99
        // gives a middle; with 3 a draw of 50 gives another middle and 51 the closing.
        Assert.Equal(kind, SectorShuffler.SectorShuffler.NextKind(chosen, r).ToString());
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, true, false, false)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    public void A_theme_is_eligible_only_with_openings_middles_and_closings(bool begin, bool middle, bool end, bool eligible)
    {
        // A missing middle list is null while the other two are empty, so both ways of having no
        // addresses are covered.
        var theme = new SectorTheme
        {
            beginSectorAddresses = begin ? ["a"] : [],
            middleSectorAddresses = middle ? ["b"] : null,
            endSectorAddresses = end ? ["c"] : [],
        };
        Assert.Equal(eligible, theme.IsEligible);
    }

    [Fact]
    public void The_chain_grows_while_its_newest_sector_is_seen_with_every_begin_anchor_on_the_previous_end_anchor()
    {
        using var world = new SectorWorld(1, SectorWorld.Theme("Meadow"), SectorWorld.Theme("Desert", closing: 0));

        world.Run(200);

        List<Sector> chain = world.Shuffler.sectors;
        Assert.True(chain.Count >= 4, string.Join(", ", world.Chain));
        // The newest sector is out of view, which is what stops the chain from growing further.
        Assert.False(chain[^1].IsBeingCurrentlyVisible);
        for (int i = 1; i < chain.Count; i++)
        {
            Assert.Equal(chain[i - 1].endAnchor!.Position, chain[i].beginAnchor!.Position);
        }
        // The theme without a closing sector is never played.
        Assert.DoesNotContain(world.Chain, name => name.StartsWith("Desert", StringComparison.Ordinal));
        // The initial sector, fillers while the theme loads, then the theme from its opening.
        Assert.Equal(["Meadow/Open", "Meadow/Middle", "Meadow/Middle"], world.Chain.Where(n => n != SectorWorld.Filler).Take(3));
    }

    [Fact]
    public void Across_a_world_shift_the_shuffler_keeps_its_place_and_its_sectors_carry_the_shift_with_their_anchors_still_meeting()
    {
        using var world = new SectorWorld(1, SectorWorld.Theme("Meadow"));
        world.Run(150);
        List<Sector> chain = world.Shuffler.sectors;
        // Copied before the shift, since the sectors themselves move and would leave nothing to
        // compare with.
        Vector3[] before = [.. chain.Select(s => s.Transform.Position)];
        var offset = new Vector3(0, 0, -40);

        world.Host.Engine.Origin.Shift(offset);

        // The shuffler stays at the origin while its sectors move by the offset of -40.
        Assert.Equal(Vector3.Zero, world.Shuffler.Transform.Position);
        Assert.Equal(before.Select(p => p + offset), chain.Take(before.Length).Select(s => s.Transform.LocalPosition));
        Sector newest = chain[^1];
        world.Run(150);
        // A new last sector shows that the track still grows after the shift; the loop then checks
        // that old and new ones join without a gap.
        Assert.NotSame(newest, chain[^1]);
        for (int i = 1; i < chain.Count; i++)
        {
            Assert.Equal(chain[i - 1].endAnchor!.Position, chain[i].beginAnchor!.Position);
        }
    }

    [Fact]
    public void A_camera_whose_view_has_broken_down_far_below_the_world_grows_the_track_no_further_fillers_included()
    {
        using var world = new SectorWorld(1, SectorWorld.Theme("Meadow"));
        // Holding the opening keeps the theme loading, so any growth in this test would have to
        // come from fillers.
        world.Held.Add("Meadow/Open");
        world.Step(40);
        int placed = world.Shuffler.sectors.Count;

        // Looking down from so far below that its position plus its forward direction is its position: a view
        // matrix of no numbers, in whose frustum every box seems to be.
        world.Camera.Transform.Position = new Vector3(0, -4e7f, 1e5f);
        // The quarter turn puts the forward direction along y. Floats near 4e7 are 4 apart, so
        // adding a step of 1 rounds back to the same number.
        world.Camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        world.Step(200);

        // The newest sector passes for visible, which would normally call for another one, so the
        // unchanged count proves that the broken view itself is what stops growth.
        Assert.True(world.Shuffler.sectors[^1].IsBeingCurrentlyVisible);
        Assert.Equal(placed, world.Shuffler.sectors.Count);
        Assert.Equal(ThemeLoaderState.Loading, world.Shuffler.ThemeLoader.State);
    }

    [Fact]
    public void Without_an_eligible_theme_every_step_logs_and_places_nothing()
    {
        using var world = new SectorWorld(1, SectorWorld.Theme("Desert", closing: 0));

        world.Step(5);

        // The one sector is the initial one, which is there before any theme is chosen.
        Assert.Single(world.Shuffler.sectors);
        Assert.True(world.Host.Logs.Messages(LogLevel.Error).Count(m => m == "No eligible themes found!") >= 3);
    }

    [Fact]
    public void While_the_theme_loads_fillers_are_placed_and_the_themes_count_stands_still()
    {
        using var world = new SectorWorld(1, SectorWorld.Theme("Meadow"));
        world.Held.Add("Meadow/Open");

        world.Step(40);

        Assert.Equal(ThemeLoaderState.Loading, world.Shuffler.ThemeLoader.State);
        Assert.True(world.Shuffler.sectors.Count >= 3);
        Assert.All(world.Chain, name => Assert.Equal(SectorWorld.Filler, name));
        // Fillers do not count towards the theme, so it still starts with its opening once it has
        // loaded.
        Assert.Equal(0, world.Shuffler.sectorsInCurrentTheme);
        Assert.Contains("Theme loader: theme is still loading, putting intermediate sector instead", world.Host.Logs.Messages(LogLevel.Information));

        world.Release("Meadow/Open");
        world.Run(200);
        Assert.Contains("Meadow/Open", world.Chain);
    }

    [Fact]
    public void A_sector_never_seen_stays_and_a_seen_one_goes_at_the_first_step_three_seconds_after_it_was_last_seen_one_per_step()
    {
        using var world = new SectorWorld(1, SectorWorld.Theme("Meadow"));
        world.Step(60);
        List<Sector> chain = world.Shuffler.sectors;
        Sector newest = chain[^1];
        // The newest sector has not been in view yet, which makes it the one that must survive to
        // the end of the test.
        Assert.False(newest.HasBeenVisible);
        Sector first = chain[0];
        Sector second = chain[1];

        // Turn the camera away: nothing is in view from now on.
        world.Camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        world.Step();
        float lastSeen = first.lastVisible;
        // Both sectors were last seen at the same moment and so fall due together. That the second
        // outlives the first by a step is therefore the limit of one removal per step.
        Assert.Equal(second.lastVisible, lastSeen);
        int steps = 0;
        while (chain.Contains(first))
        {
            world.Step();
            steps++;
        }

        // Removal falls on the first step after the three seconds are over, so the time may differ
        // slightly from the exact sum; the tolerance allows for that.
        Assert.Equal(lastSeen + 3f, (float)world.Host.Time.RealtimeSinceStartup, 0.021f);
        Assert.Contains(second, chain);
        world.Step();
        Assert.DoesNotContain(second, chain);
        world.Step(400);
        Assert.Contains(newest, chain);
        Assert.True(steps > 100);
    }

    [Fact]
    public void Loading_the_current_theme_again_changes_nothing()
    {
        using var world = new SectorWorld(1, SectorWorld.Theme("Meadow"));
        world.Step(60);
        ThemeLoader loader = world.Shuffler.ThemeLoader;
        int changes = 0;
        // Attached after the theme has loaded, so it counts only what the repeated call causes.
        loader.OnStateChange += () => changes++;

        Task again = MainThread.Call(world.Host, () => loader.LoadAsync(loader.CurrentTheme!));

        Assert.True(again.IsCompletedSuccessfully);
        Assert.Equal(0, changes);
        Assert.Equal(ThemeLoaderState.Loaded, loader.State);
        // One template each for the opening, middle and closing sector, still held once.
        Assert.Equal(3, loader.LoadedTemplates.Count);
    }

    [Fact]
    public void Every_theme_is_preloaded_by_the_theme_loader_and_released_with_it_the_first_and_each_one_after_a_closing()
    {
        using var world = new SectorWorld(3, SectorWorld.Theme("Meadow"), SectorWorld.Theme("Snow"));
        var loaded = new List<string>();
        world.Shuffler.ThemeLoader.OnStateChange += () =>
        {
            if (world.Shuffler.ThemeLoader.State == ThemeLoaderState.Loading)
            {
                loaded.Add(world.Shuffler.ThemeLoader.CurrentTheme!.name);
            }
        };

        // Down the track, so themes close and new ones begin.
        world.Run(3000);

        // Counts the log lines written when a theme load starts, so it must match the number of
        // times the state was seen turning to Loading.
        int closings = world.Host.Logs.Messages(LogLevel.Information).Count(m => m == "ThemeLoader.Load start");
        Assert.True(loaded.Count >= 3, string.Join(", ", loaded));
        Assert.Equal(loaded.Count, closings);
        // Every sector of a theme came from a template its loader held: the provider never counts a second reference.
        foreach (string address in world.Templates.Keys.Where(a => a != SectorWorld.Filler))
        {
            // 0 for a theme not held at the moment and 1 for one that is; a 2 would mean that
            // placing a sector had taken a reference of its own.
            Assert.InRange(world.Provider.ReferenceCount(address), 0, 1);
        }
        // Switching the shuffler off must release the rest, the filler template included.
        world.OnMainThread(() => world.Shuffler.Enabled = false);
        Assert.All(world.Templates.Keys, address => Assert.Equal(0, world.Provider.ReferenceCount(address)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_theme_preloaded_before_the_run_opens_the_track_without_fillers_and_goes_with_the_scene_either_way(bool played)
    {
        using var world = new SectorWorld(1, SectorWorld.Theme("Meadow"));
        // As the gameplay scene stands while the menu shows: the shuffler awake, not yet switched on.
        world.OnMainThread(() => world.Shuffler.Enabled = false);
        // The preload is asked for while the shuffler is disabled, so it must not depend on the
        // shuffler's own updates.
        Task preload = MainThread.Call(world.Host, world.Shuffler.PreloadFirstThemeAsync);
        world.Step(3);
        Assert.True(preload.IsCompletedSuccessfully);
        Assert.Equal(ThemeLoaderState.Loaded, world.Shuffler.ThemeLoader.State);

        if (played)
        {
            world.OnMainThread(() => world.Shuffler.Enabled = true);
            world.Run(120);
            // Skips the initial sector; the opening has to come right behind it, with no filler
            // between.
            Assert.Equal(["Meadow/Open", "Meadow/Middle", "Meadow/Middle"], world.Chain.Skip(1).Take(3));
        }
        // In the case not played the shuffler was never switched back on, so the release must also
        // follow from destruction alone.
        world.OnMainThread(() => GameObject.Destroy(world.Shuffler.GameObject));
        world.Step();

        Assert.All(world.Templates.Keys, address => Assert.Equal(0, world.Provider.ReferenceCount(address)));
    }

    [Fact]
    public void A_sector_load_under_way_is_waited_for_with_fillers_and_nothing_else_is_asked_for_meanwhile()
    {
        using var world = new SectorWorld(1, SectorWorld.Theme("Meadow"));
        world.Run(100);
        var pending = new TaskCompletionSource<Template?>();
        // Puts an unfinished task in place of the shuffler's own, which looks to it like a sector
        // load under way that the test can end when it likes.
        world.Shuffler.currentLoadingTask = pending.Task;
        int chosen = world.Shuffler.sectorsInCurrentTheme;
        int loads = world.Content.AssetLoads.Count;
        Sector newest = world.Shuffler.sectors[^1];
        // Names the sectors placed behind the given one. SkipWhile stops at that sector and
        // Skip(1) drops it; if it has left the chain, the result is empty.
        IEnumerable<string> After(Sector sector) => world.Shuffler.sectors.SkipWhile(s => s != sector).Skip(1).Select(s => s.GameObject.Name);

        world.Run(50);

        // With a load pending, the content gets no new request and the theme's count stands still,
        // although fillers keep the track growing.
        Assert.Equal(loads, world.Content.AssetLoads.Count);
        Assert.Equal(chosen, world.Shuffler.sectorsInCurrentTheme);
        Assert.NotEmpty(After(newest));
        Assert.All(After(newest), name => Assert.Equal(SectorWorld.Filler, name));

        Sector lastFiller = world.Shuffler.sectors[^1];
        pending.SetResult(world.Templates["Meadow/Close"]);
        world.Run(60);
        // The awaited template must be the very next sector placed after the last filler.
        Assert.Equal("Meadow/Close", After(lastFiller).FirstOrDefault());
    }

    [Fact]
    public void A_theme_that_fails_to_load_is_logged_with_its_address_and_the_track_goes_on_with_fillers_and_the_next_theme()
    {
        using var world = new SectorWorld(2, SectorWorld.Theme("Broken"), SectorWorld.Theme("Meadow"));
        // The opening of this theme can still load, so the failure comes when part of the theme is
        // already held.
        world.Failing.Add("Broken/Middle");

        world.Run(600);

        Assert.Contains(world.Host.Logs.Messages(LogLevel.Error), m => m.Contains("'Broken/Middle'", StringComparison.Ordinal));
        // What the failed load had brought in was released, and the good theme was played after it.
        Assert.Equal(0, world.Provider.ReferenceCount("Broken/Open"));
        // After so long a run the opening may have been removed from the chain again, so a log
        // line ending in its address counts as proof too.
        Assert.Contains("Meadow/Open", world.Chain.Concat(world.Host.Logs.Messages(LogLevel.Information).Where(m => m.EndsWith("Meadow/Open", StringComparison.Ordinal)).Select(_ => "Meadow/Open")));
        Assert.Contains(SectorWorld.Filler, world.Chain);
        Assert.DoesNotContain(world.Chain, n => n.StartsWith("Broken", StringComparison.Ordinal));
    }
}
