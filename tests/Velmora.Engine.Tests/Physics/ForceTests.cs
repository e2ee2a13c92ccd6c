/*
 * Checks how AddForce turns a push into velocity: pushes add up until the next fixed step, which
 * applies them once and drops them. Both tests use FloatingBody, so neither gravity nor a contact
 * affects the numbers.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class ForceTests
{
    // A body of mass 2 without gravity, pushed once by (0, 0, 10) before a 0.02 s step.
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void A_push_changes_the_velocity_in_the_next_step_only(ForceMode mode, float expected)
    {
        using var host = HeadlessHost.Create();
        Rigidbody body = FloatingBody(host);
        host.StepFixed(1);

        // The two pushes sum to 10: Force gives 10 / 2 * 0.02 = 0.1, Acceleration 10 * 0.02 = 0.2,
        // Impulse 10 / 2 = 5 and VelocityChange 10.
        body.AddForce(new Vector3(0, 0, 5), mode);
        body.AddForce(new Vector3(0, 0, 5), mode);
        Assert.Equal(0f, body.Velocity.Z);
        host.StepFixed(1);
        Assert.Equal(expected, body.Velocity.Z, 5);
        host.StepFixed(1);
        Assert.Equal(expected, body.Velocity.Z, 5);
    }

    [Fact]
    public void A_kinematic_body_ignores_pushes()
    {
        using var host = HeadlessHost.Create();
        Rigidbody body = FloatingBody(host);
        body.isKinematic = true;
        // On a body that is not kinematic this would mean 0.2 m of travel a step.
        body.AddForce(new Vector3(0, 0, 10), ForceMode.VelocityChange);
        host.StepFixed(2);

        Assert.Equal(Vector3.Zero, body.Transform.Position);
    }

    private static Rigidbody FloatingBody(HeadlessHost host)
    {
        var gameObject = new GameObject("body", host.Engine);
        Rigidbody body = gameObject.AddComponent<Rigidbody>();
        body.useGravity = false;
        // With a mass of 1, Force would equal Acceleration and Impulse would equal VelocityChange.
        body.mass = 2f;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        gameObject.AddComponent<BoxCollider>();
        return body;
    }
}
