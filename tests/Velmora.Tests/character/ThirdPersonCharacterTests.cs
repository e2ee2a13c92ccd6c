/*
 * Checks the player's motor: how many jumps a flight allows, when a landing is announced, what
 * counts as ground and how fast the character runs. Requests go in through the controller, the
 * host is stepped in fixed steps of 0.02 s, and results are read from the motor, the body and the
 * scene's event log. Log entries carry the fixed step they were raised in, which lets the tests
 * check timing to the single step.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Events;

namespace Velmora.Tests.Character;

[Collection(GameState.Name)]
public sealed class ThirdPersonCharacterTests
{
    private static readonly string[] jumps = [VelmoraEvents.CharacterJump, VelmoraEvents.CharacterSecondJump];

    [Theory]
    [InlineData(1, "characterJump")]
    [InlineData(2, "characterJump characterSecondJump")]
    public void Jumps_in_one_flight_stop_at_the_allowed_number(int allowed, string expected)
    {
        using var scene = new PlayerScene();
        scene.Motor.amountOfMultipleJumps = allowed;

        // Three presses, 0.12 s apart and all within one flight, are more than either case allows.
        // With 2 allowed, the first two raise their events and the third is dropped.
        for (int press = 0; press < 3; press++)
        {
            scene.Controller.Jump();
            scene.Host.StepFixed(6);
        }

        Assert.Equal(expected, string.Join(' ', scene.Names(jumps)));
        Assert.Equal(allowed, scene.Motor.Jumps);
    }

    [Fact]
    public void Walking_off_an_edge_keeps_one_jump_for_the_air()
    {
        using var scene = new PlayerScene(groundEndZ: 3f);
        // The top of this box lies at -10, so the drop from the edge leaves time for both requests
        // before the character lands.
        scene.Box("Low Ground", new Vector3(0, -10.5f, 50), new Vector3(9, 1, 100), Layers.Terrain);
        scene.Motor.amountOfMultipleJumps = 1;
        scene.Host.StepUntil(() => scene.Motor.IsAirborne, maxFrames: 200);
        // Leaving the edge does not use up the single allowed jump, so the first request below
        // still works and the second does not.
        scene.Host.StepFixed(3);

        scene.Controller.Jump();
        scene.Host.StepFixed(3);
        // Read before the second request, so the upward speed comes from the first air jump alone.
        // It also shows that the jump overcomes the fall already under way.
        float risingSpeed = scene.Body.Velocity.Y;
        scene.Controller.Jump();
        scene.Host.StepFixed(3);

        Assert.Equal(["characterJump"], scene.Names(jumps));
        Assert.True(risingSpeed > 10f, $"rising at {risingSpeed} after the air jump");
    }

    // The landing events come at the first fixed step 0.05 s after the contact: three 0.02 s steps later.
    [Theory]
    [InlineData(false, "characterLand")]
    [InlineData(true, "characterQuickLandEnd")]
    public void A_landing_is_announced_three_steps_after_the_contact_as_heavy_only_after_a_quick_landing(bool quick, string expected)
    {
        using var scene = new PlayerScene();
        var raised = new List<string>();
        scene.Motor.onLand.AddListener(() => raised.Add("onLand"));
        scene.Motor.onHeavyLand.AddListener(() => raised.Add("onHeavyLand"));
        scene.Motor.amountOfMultipleJumps = 1;
        scene.Controller.Jump();
        scene.Host.StepFixed(10);
        if (quick)
        {
            scene.Controller.Land();
        }

        scene.Host.StepUntil(() => !scene.Motor.IsAirborne, maxFrames: 200);
        long contact = scene.Step;
        // Two steps are 0.04 s, still under the 0.05 s wait; the third reaches 0.06 s and raises
        // the event.
        scene.Host.StepFixed(2);
        Assert.Empty(raised);
        scene.Host.StepFixed(10);

        // One entry only: the heavy landing takes the place of the ordinary one and is not raised
        // on top of it.
        Assert.Equal([quick ? "onHeavyLand" : "onLand"], raised);
        string[] landings = [VelmoraEvents.CharacterLand, VelmoraEvents.CharacterQuickLandEnd];
        Assert.Equal([expected], scene.Names(landings));
        Assert.Equal(contact + 3, scene.StepOf(expected));
    }

    // The character drops onto a box; with its layer ignored it falls through the top, which the probe passes.
    [Theory]
    [InlineData(Layers.Terrain, true)]
    [InlineData(Layers.Obstacle, false)]
    public void A_box_on_an_ignored_layer_is_no_ground(int layer, bool ground)
    {
        using var scene = new PlayerScene(settle: false);
        scene.Box("Step", new Vector3(0, 4.5f, 0), new Vector3(2, 1, 2), layer);
        // The box's top is at 5, so the character starts 0.3 above it. Running is switched off
        // until the layer pair has been set.
        scene.Player.Transform.Position = new Vector3(0, 5.3f, 0);
        scene.Controller.IsRunning = false;
        scene.Host.Step();
        scene.Host.Engine.Physics.IgnoreLayerCollision(Layers.Default, Layers.Obstacle);
        scene.Controller.IsRunning = true;

        bool grounded = false;
        for (int i = 0; i < 25; i++)
        {
            scene.Host.StepFixed(1);
            // Latches any step spent standing on the box. The height bound keeps the ground
            // further down from counting.
            grounded |= !scene.Motor.IsAirborne && scene.Player.Transform.Position.Y > 4f;
        }

        Assert.Equal(ground, grounded);
        Assert.Equal(ground, scene.Player.Transform.Position.Y > 4f);
    }

    // Two fixed steps a frame: the jump asked for in the landing step is taken in the next one, in the same frame.
    [Fact]
    public void A_jump_asked_for_right_after_landing_is_honoured()
    {
        using var scene = new PlayerScene();
        scene.Motor.amountOfMultipleJumps = 1;
        JumpOnLanding probe = scene.Player.AddComponent<JumpOnLanding>();
        scene.Host.FrameDelta = 2 * scene.Host.Time.FixedDeltaTime;
        scene.Controller.Jump();
        // Three frames are six fixed steps, enough to be in the air before the wait for the
        // landing begins.
        scene.Host.Step(3);

        scene.Host.StepUntil(() => probe.landedAt > 0, maxFrames: 200);
        scene.Host.Step(2);

        Assert.Equal(["characterJump", "characterJump"], scene.Names(jumps));
        // The prefix "characterJump@" is 14 characters long, so the rest of the entry is the step
        // number. The second jump is again a first jump, which shows that the landing reset the
        // count.
        Assert.Equal(probe.landedAt + 1, scene.Log.Where(entry => entry.StartsWith("characterJump@", StringComparison.Ordinal)).Select(entry => long.Parse(entry[14..], System.Globalization.CultureInfo.InvariantCulture)).Last());
    }

    [Fact]
    public void The_character_runs_at_the_run_cycle_speed_times_the_rung_multiplier()
    {
        using var scene = new PlayerScene();
        scene.Motor.m_AnimSpeedMultiplier = 2.5f;
        // The first second lets the character get up to speed. The next 50 steps last exactly 1 s,
        // so the distance covered equals the speed.
        scene.Host.StepFixed(50);
        float from = scene.Player.Transform.Position.Z;
        scene.Host.StepFixed(50);

        Assert.Equal(PlayerAnimator.RunSpeed * 2.5f * 1f, scene.Player.Transform.Position.Z - from, 2);
        Assert.Equal(0f, scene.Player.Transform.Position.X);
    }

    /// <summary>Asks for a jump in the fixed step in which the motor first finds the ground again.</summary>
    private sealed class JumpOnLanding : Behaviour
    {
        public long landedAt;
        private bool wasAirborne;

        protected override void FixedUpdate()
        {
            var motor = GetComponent<ThirdPersonCharacter>()!;
            // A landing is the change from airborne to grounded between two fixed steps. Since
            // wasAirborne starts false, standing at the outset does not count, and landedAt limits
            // the request to the first landing.
            if (wasAirborne && !motor.IsAirborne && landedAt == 0)
            {
                landedAt = Host.Time.FixedStepCount;
                GetComponent<ThirdPersonCharacterControllerGUI>()!.Jump();
            }
            wasAirborne = motor.IsAirborne;
        }
    }
}
