/*
 * Drives an ObstacleSequenceChain through a small scene with a running player and follows its
 * sequences from laying out, through filling, to completion, invalidation or destruction. The
 * chain's list is the shared state the tests watch: the last entry is the newest sequence, and a
 * replaced one leaves the list and is destroyed. A sequence goes from Generating to Generated, or
 * on to Invalidated if the player climbs a rung before entering it. Work is spread over frames, so
 * each test steps until a state is reached before it asserts, and the number of steps between two
 * assertions matters.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.ObstacleSequenceCanvas;

namespace Velmora.Tests.Generation;

[Collection(GameState.Name)]
public sealed class ObstacleSequenceChainTests
{
    [Fact]
    public void One_sequence_stays_ahead_and_the_next_butts_onto_it_once_the_player_has_left_it_while_the_left_one_goes()
    {
        using var scene = new ChainScene();
        scene.StepUntil(() => scene.Chain.sequences.Count > 0);
        ObstacleSequence first = scene.First;
        var seen = new List<(ObstacleSequence.State State, bool HasCanvas)>();
        // The canvas is noted together with the state at the moment of each change, because
        // looking afterwards could not tell whether it was there too early.
        first.stateChanges += sequence => seen.Add((sequence.CurrentState, sequence.GeneratedCanvas is not null));

        scene.StepUntil(() => first.isCompleted);
        // Until the player has left it, the first sequence was the only one.
        Assert.Single(scene.Chain.sequences);
        // GeneratedCanvas must be missing when filling starts and be there by the time Generated
        // is announced, so a listener can read it at once.
        Assert.Equal([(ObstacleSequence.State.Generating, false), (ObstacleSequence.State.Generated, true)], seen);
        // Completion alone changes nothing in the list; the chain reacts in the step that follows.
        scene.Host.Step();

        // The next one starts where the first one's volume ends (no pause time); the first, behind the player and
        // in no camera's view, is gone.
        ObstacleSequence next = Assert.Single(scene.Chain.sequences);
        Assert.NotSame(first, next);
        Assert.True(first.IsDestroyed);
        Assert.Equal(first.Transform.LocalPosition.Z + first.TriggerVolume!.size.Z, next.Transform.LocalPosition.Z, 1e-3f);
        // The next sequence is in the list before it is filled.
        Assert.Null(next.GeneratedCanvas);
    }

    [Fact]
    public void The_first_obstacle_is_the_first_template_and_each_next_one_is_searched_for_from_two_units_on()
    {
        using var scene = new ChainScene();
        scene.StepUntil(() => scene.Chain.sequences.Count > 0 && scene.First.CurrentState == ObstacleSequence.State.Generated);
        ObstacleSequence sequence = scene.First;
        Canvas canvas = sequence.GeneratedCanvas!;

        List<GameObject> obstacles = [.. sequence.Transform.Children.Select(child => child.GameObject)];
        Assert.Equal("First Post", obstacles[0].Name);
        Assert.Contains(obstacles, o => o.Name == "Other Post");
        // A post has no solid box, so each fits where its search begins: 0, 2, 4, … while the path goes on.
        float[] offsets = [.. obstacles.Select(o => o.Transform.LocalPosition.Z)];
        for (int i = 0; i < offsets.Length; i++)
        {
            Assert.Equal(i * 2f, offsets[i], 1e-3f);
        }
        // Together these two lines pin down where the fill stops: the last obstacle lies before
        // the path's end, and one more step of 2 would reach or pass it. A path ending at 9 gets
        // obstacles at 0, 2, 4, 6 and 8.
        Assert.True(offsets[^1] + 2f >= canvas.lastPoint.X);
        Assert.True(offsets[^1] < canvas.lastPoint.X);
        Assert.All(obstacles, o => Assert.NotNull(o.GetComponent<Obstacle>()));
        Assert.Equal(canvas.specialPoints.Count, sequence.Markers.Count);
    }

    [Fact]
    public void A_sequence_has_its_volume_markers_and_first_coin_from_the_start_of_its_fill()
    {
        // The chain starts far off, so the player is not yet near while the sequence fills.
        using var scene = new ChainScene(chainZ: 200f);
        scene.StepUntil(() => scene.Chain.sequences.Count > 0 && scene.First.CurrentState == ObstacleSequence.State.Generating);
        ObstacleSequence sequence = scene.First;

        Assert.True(sequence.TriggerVolume!.isTrigger);
        Assert.NotEmpty(sequence.Markers);
        // LaidCanvas can be read while filling, when GeneratedCanvas is still null; the markers
        // come from its special points, one for each.
        Assert.Equal(sequence.LaidCanvas!.specialPoints.Count, sequence.Markers.Count);
        Assert.Null(sequence.GeneratedCanvas);
        Assert.Contains(scene.Host.Scenes.ActiveScene.RootObjects, o => o.GetComponent<CollectiblesPlacer>() is { placedObjects.Count: > 0 } placer && placer.pairedSequence == sequence);
        Assert.True(sequence.Transform.ChildCount < 3, "the obstacles come one after another");
    }

    [Fact]
    public void A_sequence_not_yet_entered_is_invalidated_by_a_climb_and_rebuilt_thirty_units_on_for_the_new_rung()
    {
        using var scene = new ChainScene(chainZ: 200f);
        scene.StepUntil(() => scene.Chain.sequences.Count > 0 && scene.First.CurrentState == ObstacleSequence.State.Generated);
        ObstacleSequence built = scene.First;
        float at = built.Transform.LocalPosition.Z;

        // A climb with some progress to spare, so that the rung holds while the player is outside every sequence.
        scene.Climb();
        scene.HitMarker();
        scene.HitMarker();
        // Invalidation takes two steps: this one marks and renames the sequence, which stays
        // alive, and the next destroys it and puts the replacement in the list.
        scene.Host.Step();

        Assert.Equal(ObstacleSequence.State.Invalidated, built.CurrentState);
        Assert.Equal(ObstacleSequenceChain.SequenceName + ObstacleSequence.InvalidatedSuffix, built.GameObject.Name);
        scene.Host.Step();
        Assert.True(built.IsDestroyed);
        ObstacleSequence rebuilt = Assert.Single(scene.Chain.sequences);
        Assert.Equal(at + ObstacleSequenceChain.RebuildShift, rebuilt.Transform.LocalPosition.Z, 1e-3f);
        scene.StepUntil(() => rebuilt.CurrentState == ObstacleSequence.State.Generated);
        // The new sequence is locked to the rung reached by the single climb, not the one the old
        // sequence was built for.
        Assert.Equal(1, rebuilt.LockedLevel);
    }

    [Fact]
    public void A_climb_while_inside_or_after_leaving_leaves_a_sequence_valid()
    {
        using var scene = new ChainScene();
        scene.StepUntil(() => scene.Chain.sequences.Count > 0 && scene.First.CurrentState == ObstacleSequence.State.Generated);
        ObstacleSequence sequence = scene.First;
        ThirdPersonCharacter motor = scene.Controller.character!;
        // The sequence counts as entered once the motor gives it as its current one; the first
        // climb must fall after that.
        scene.StepUntil(() => motor.CurrentSequence.CurrentValue == sequence);

        scene.Climb();
        scene.Host.Step();
        Assert.Equal(ObstacleSequence.State.Generated, sequence.CurrentState);

        // Left while its speed is unknown (so no next sequence comes yet) and out of any camera's view, it is
        // kept: the next one is laid from its end, not from the chain's start again.
        List<ObstacleSequence> sequences = scene.Chain.sequences;
        Services.PlayerVelocityComputer measuring = Services.ServiceContainer.Shared.playerVelocityComputer!;
        // With no velocity computer the chain cannot lay the next sequence, which holds the scene
        // in the state where the player has left but nothing follows. The computer is put back
        // below to let the chain go on.
        Services.ServiceContainer.Shared.playerVelocityComputer = null;
        scene.StepUntil(() => sequence.isCompleted);
        scene.Climb();
        // Several steps, so that a wrong invalidation or removal, which takes more than one, would
        // have shown.
        scene.Host.Step(5);

        Assert.Equal(ObstacleSequence.State.Generated, sequence.CurrentState);
        Assert.Same(sequence, Assert.Single(sequences));
        Services.ServiceContainer.Shared.playerVelocityComputer = measuring;
        // The list was taken earlier and is still the chain's own, so the new sequence shows up in
        // it.
        scene.StepUntil(() => sequences[^1] != sequence);
        Assert.Equal(sequence.Transform.LocalPosition.Z + sequence.TriggerVolume!.size.Z, sequences[^1].Transform.LocalPosition.Z, 1e-3f);
    }

    [Fact]
    public void A_sequence_destroyed_while_filling_makes_nothing_more_and_gives_back_what_it_made()
    {
        using var scene = new ChainScene();
        // Two obstacles are waited for so that there is something to give back, yet the fill must
        // still be under way.
        scene.StepUntil(() => scene.Chain.sequences.Count > 0 && scene.First.Transform.ChildCount >= 2);
        ObstacleSequence sequence = scene.First;
        Assert.Equal(ObstacleSequence.State.Generating, sequence.CurrentState);
        // Otherwise the chain would lay a replacement, whose instances and jobs would spoil the
        // zero counts below.
        scene.Chain.Enabled = false;

        GameObject.Destroy(sequence.GameObject);
        scene.Host.Step(20);

        Assert.Equal(0, scene.Host.Engine.Content.InstanceCount);
        Assert.Equal(0, scene.Host.Engine.Jobs.PendingCount);
        Assert.DoesNotContain(scene.Host.Scenes.ActiveScene.RootObjects, o => o.Name.EndsWith("Post", StringComparison.Ordinal) || o.GetComponent<SpecialPointWorldMarker>() is not null);
        Assert.DoesNotContain(scene.Host.Logs.Entries, e => e.Level == Engine.Platform.LogLevel.Error);
    }

    [Fact]
    public void The_chain_makes_only_as_many_obstacles_as_its_largest_sequence_holds_and_builds_their_detectors_once()
    {
        using var scene = new ChainScene();
        // A solid box far above the path, so each obstacle gets detectors the character never reaches.
        var perch = new Template("Perch", root =>
        {
            root.Layer = Layers.Obstacle;
            var box = new GameObject("Box") { Layer = Layers.Obstacle };
            box.Transform.SetParent(root.Transform, worldPositionStays: false);
            box.Transform.LocalPosition = new System.Numerics.Vector3(0f, 40f, 0f);
            box.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(2f, 1f, 1f);
        });
        scene.Host.Engine.Content.Register("perches/perch", perch);
        // With a single template any parked obstacle can serve any later place, so the number made
        // can be compared exactly with the largest sequence. It is set before the first step,
        // ahead of any laying out.
        scene.Chain.obstacleTemplateAddresses = ["perches/perch"];
        // Sets count distinct objects: an obstacle used again adds to the uses but not to the set.
        var laid = new HashSet<ObstacleSequence>();
        var obstacles = new HashSet<GameObject>();
        var detectors = new HashSet<Behaviour>();
        int uses = 0;
        int largest = 0;
        int dropped = 0;
        ObstacleSequence? oldest = null;

        // Each sequence is looked at once laid out; the one before it has gone by then, its obstacles parked.
        for (int frame = 0; frame < 20_000 && dropped < 8; frame++)
        {
            foreach (ObstacleSequence sequence in scene.Chain.sequences)
            {
                // The order of the two tests matters: a sequence is added to the set only once it
                // is Generated, so one still filling is looked at again in a later frame, and a
                // finished one is counted once.
                if (sequence.CurrentState != ObstacleSequence.State.Generated || !laid.Add(sequence))
                {
                    continue;
                }
                List<Obstacle> placed = sequence.GameObject.GetComponentsInChildren<Obstacle>();
                uses += placed.Count;
                largest = Math.Max(largest, placed.Count);
                foreach (Obstacle obstacle in placed)
                {
                    obstacles.Add(obstacle.GameObject);
                    detectors.UnionWith(obstacle.GameObject.GetComponentsInChildren<PlayerFlyThroughDetector>());
                    detectors.UnionWith(obstacle.GameObject.GetComponentsInChildren<PlayerFlyCloseDetector>());
                }
            }
            ObstacleSequence? first = scene.Chain.sequences.Count > 0 ? scene.Chain.sequences[0] : null;
            scene.Host.Step();
            // A drop is counted when the head of the list differs from the head one frame before:
            // heads A, A, B make one drop. A frame with an empty list resets the comparison and
            // counts nothing.
            dropped += first is not null && oldest is not null && !ReferenceEquals(first, oldest) ? 1 : 0;
            oldest = first;
        }

        Assert.Equal(8, dropped);
        // Makes sure that reuse was really put to the test: if the largest sequence holds 10, more
        // than 30 places must have been filled, and by the same 10 objects.
        Assert.True(uses > 3 * largest, $"{uses} obstacles laid, at most {largest} in a sequence");
        Assert.Equal(largest, obstacles.Count);
        // A column and a close-contact box each, built once.
        Assert.Equal(2 * largest, detectors.Count);
    }
}
