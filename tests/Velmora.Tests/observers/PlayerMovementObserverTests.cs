/*
 * Drives a real player through a jump and checks when the movement observer replaces the canvas
 * builder's jump stamp. A single jump that lands gives a new stamp; a second jump in the air
 * leaves the old one in place. The builder is handed over through the shared service container, so
 * it is set before the observer is added.
 */
using Velmora.ObstacleSequenceCanvas;
using Velmora.Services;
using Velmora.Tests.Character;

namespace Velmora.Tests.Observers;

[Collection(GameState.Name)]
public sealed class PlayerMovementObserverTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_a_single_jump_that_ends_in_a_landing_becomes_the_jump_stamp(bool jumpAgain, bool stamped)
    {
        using var scene = new PlayerScene();
        var builder = new CanvasBuilder();
        ServiceContainer.Shared.canvasBuilder = builder;
        Stamp before = builder.jumpStamp;
        scene.Motor.amountOfMultipleJumps = 2;
        PlayerMovementObserver observer = scene.Player.AddComponent<PlayerMovementObserver>();
        // Switched off while the motor is assigned, so that the enabling under test happens with
        // the player already set.
        observer.Enabled = false;
        observer.player = scene.Motor;
        observer.Enabled = true;
        scene.Host.StepFixed();

        scene.Controller.Jump();
        scene.Host.StepFixed(10);
        if (jumpAgain)
        {
            scene.Controller.Jump();
        }
        scene.StepUntilGrounded();
        scene.Host.StepFixed(5);

        // Compared by reference, so a new stamp counts even if its contents match the old one.
        Assert.Equal(stamped, !ReferenceEquals(before, builder.jumpStamp));
        if (stamped)
        {
            Stamp recorded = builder.jumpStamp;
            // The take-off is the origin of the stamp, so the jump point lies at zero.
            Assert.Equal([new Point(System.Numerics.Vector2.Zero, PointType.Jump)], recorded.specialPoints);
            Assert.True(recorded.points.Max(p => p.Y) > 3f);
            Assert.True(recorded.points[^1].X > 5f);
            Assert.Contains(scene.Host.Logs.Entries, e => e.Message.StartsWith("Points count after reduce: ", StringComparison.Ordinal));
        }
    }
}
