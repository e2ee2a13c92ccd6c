/*
 * Runs the player built from its template in a headless host, stepping time by hand, and checks
 * how animation, missing parts and obstacle contact behave. Most tests go through a PlayerScene:
 * set the motor, step 0.02 s fixed steps, then read the event log or the character's state. The
 * missing-part test builds its own host, because it has to alter the player before its components
 * start. The two obstacle tests share Thinnest, which measures the obstacle templates instead of
 * relying on written-down sizes.
 */
using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Platform;
using Velmora.Engine.Rendering;
using Velmora.Events;

namespace Velmora.Tests.Character;

[Collection(GameState.Name)]
public sealed class PlayerTemplateTests
{
    /// <summary>The running-speed multiplier of the top rage rung.</summary>
    private const float TopRungMultiplier = 3f;

    // Two footfalls a run cycle of 0.7 s at playback speed 1, which the rung's multiplier speeds up; none in the air.
    [Theory]
    [InlineData(1f)]
    [InlineData(2.25f)]
    public void The_run_cycle_raises_two_footsteps_a_cycle_through_the_controller(float multiplier)
    {
        using var scene = new PlayerScene();
        scene.Motor.m_AnimSpeedMultiplier = multiplier;
        scene.Motor.amountOfMultipleJumps = 1;

        // 175 steps are 3.5 s, which is 5 cycles at multiplier 1 and 11.25 at 2.25.
        scene.Host.StepFixed(175);
        int running = scene.Names(VelmoraEvents.CharacterFootstep).Count;
        scene.Controller.Jump();
        // Two steps let the jump take hold before the log is cleared, so footfalls from before the
        // take-off are not counted against the flight.
        scene.Host.StepFixed(2);
        scene.Log.Clear();
        scene.Host.StepFixed(40);

        // The run may start and stop anywhere within a cycle, so one footstep either way is
        // allowed: 9 to 11 at multiplier 1, 21.5 to 23.5 at 2.25.
        float cycles = 175 * 0.02f * multiplier / PlayerAnimator.RunCycleLength;
        Assert.InRange(running, (2 * cycles) - 1, (2 * cycles) + 1);
        // The emptiness checked next only means something if the character is still flying after
        // the 40 steps.
        Assert.True(scene.Motor.IsAirborne);
        Assert.Empty(scene.Names(VelmoraEvents.CharacterFootstep));
    }

    [Theory]
    [InlineData(typeof(Rigidbody))]
    [InlineData(typeof(CapsuleCollider))]
    [InlineData(typeof(Animator))]
    public void A_player_without_a_part_it_needs_fails_at_start_naming_the_object_and_the_part(Type part)
    {
        using var host = HeadlessHost.Create();
        // Created inactive so that the components cannot start before the part is taken away.
        GameObject player = host.Engine.Instantiate(PlayerTemplate.Player, active: false);
        player.Name = "Broken Player";
        GameObject.Destroy(part == typeof(Rigidbody) ? player.GetComponent<Rigidbody>() : part == typeof(Animator) ? player.GetComponent<Animator>() : player.GetComponent<CapsuleCollider>());
        host.Step();

        player.SetActive(true);
        host.StepFixed(3);

        // A missing capsule is reported under its base type, Collider; the other parts go by their
        // own type names.
        string name = part == typeof(CapsuleCollider) ? nameof(Collider) : part.Name;
        string[] errors = host.Logs.Messages(LogLevel.Error).ToArray();
        // Two messages in all after three steps: the failure is not repeated on later steps, and
        // both behaviours checked below end up disabled.
        Assert.Equal(2, errors.Length);
        Assert.All(errors, error => Assert.Contains($"'Broken Player' has no {name}", error, StringComparison.Ordinal));
        Assert.False(player.GetComponent<ThirdPersonCharacter>()!.Enabled);
        Assert.False(player.GetComponent<ThirdPersonCharacterControllerGUI>()!.Enabled);
    }

    [Fact]
    public void An_animator_controller_without_a_grounded_state_is_named_in_one_warning_and_never_jumps_from_the_ground()
    {
        using var scene = new PlayerScene(settle: false);
        AnimatorController controller = PlayerAnimator.Create();
        controller.name = "Stiff";
        AnimatorLayer layer = controller.layers[0];
        // The new name must reach the default state, the state itself and both ends of every
        // transition, or the graph would refer to a state that no longer exists.
        layer.defaultState = "Run";
        layer.states.First(state => state.name == ThirdPersonCharacter.GroundedState).name = "Run";
        foreach (AnimatorTransition transition in layer.transitions)
        {
            transition.from = transition.from == ThirdPersonCharacter.GroundedState ? "Run" : transition.from;
            transition.to = transition.to == ThirdPersonCharacter.GroundedState ? "Run" : transition.to;
        }
        scene.Player.GetComponent<Animator>()!.controller = controller;
        scene.Host.StepFixed(20);

        scene.Controller.Jump();
        scene.Host.StepFixed(20);

        // Single also proves that the warning is not repeated over the 40 steps or by the jump
        // request.
        string warning = Assert.Single(scene.Host.Logs.Messages(LogLevel.Warning));
        Assert.Contains("'Stiff'", warning, StringComparison.Ordinal);
        Assert.Contains("\"Grounded\"", warning, StringComparison.Ordinal);
        Assert.Empty(scene.Names(VelmoraEvents.CharacterJump));
    }

    // No continuous detection is trusted here: a step at the top speed must not carry the capsule past the
    // thinnest obstacle, and at every rung the character crashes into it.
    [Fact]
    public void A_fixed_step_at_the_top_speed_is_shorter_than_the_thinnest_obstacle_and_the_capsule()
    {
        float perStep = PlayerAnimator.RunSpeed * TopRungMultiplier * 0.02f;
        float thinnest = Thinnest().Depth;

        // The capsule touches the obstacle over a stretch as long as the obstacle's depth plus the
        // capsule's diameter. A shorter step cannot go from clear in front to clear behind without
        // one position that overlaps.
        Assert.True(perStep < thinnest + (2 * PlayerTemplate.CapsuleRadius), $"{perStep} m a step against {thinnest} m + the capsule");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    [InlineData(2.5f)]
    [InlineData(TopRungMultiplier)]
    public void At_every_rung_speed_the_thinnest_obstacle_stops_the_character(float multiplier)
    {
        using var scene = new PlayerScene();
        scene.Body.collisionDetectionMode = CollisionDetectionMode.Discrete;
        scene.Motor.m_AnimSpeedMultiplier = multiplier;
        (float thinnest, float lowest) = Thinnest();
        scene.Host.StepFixed(60);
        // The obstacle goes 10 units ahead of wherever 1.2 s of running has brought the character,
        // so the run-up to it is the same at every multiplier.
        float front = scene.Player.Transform.Position.Z + 10f;
        scene.Obstacle(front, depth: thinnest, height: lowest);

        scene.Host.StepFixed(120);

        Assert.True(scene.Controller.IsDead);
        Assert.True(scene.Player.Transform.Position.Z < front, $"at {scene.Player.Transform.Position.Z}, beyond the front at {front}");
    }

    // The thinnest and the lowest of the obstacles a sequence lays out, each taken whole (all its solid boxes).
    private static (float Depth, float Height) Thinnest()
    {
        using var host = HeadlessHost.Create();
        List<Bounds> obstacles = [.. new[] { ObstacleTemplates.CratesTemplate, ObstacleTemplates.LowWallTemplate, ObstacleTemplates.LogTemplate, ObstacleTemplates.BarrierTemplate, ObstacleTemplates.TallBlockTemplate }
            .Select(template => host.Spawn(template).GetComponentsInChildren<BoxCollider>().Where(box => !box.isTrigger).Select(box => box.Bounds).Aggregate((a, b) => a.Encapsulate(b)))];
        // The two minima are taken separately and may come from different templates, so the
        // obstacle built from them is as thin as the thinnest and as low as the lowest at once.
        return (obstacles.Min(o => o.Size.Z), obstacles.Min(o => o.Size.Y));
    }
}
