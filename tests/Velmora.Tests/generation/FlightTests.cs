using System.Globalization;
using System.Numerics;
using Velmora.ObstacleSequenceCanvas;
using Velmora.Tests.Character;

namespace Velmora.Tests.Generation;

[Collection(GameState.Name)]
public sealed class FlightTests
{
    private static float DistanceTo(IReadOnlyList<Vector2> path, Vector2 point)
    {
        float nearest = float.MaxValue;
        for (int i = 1; i < path.Count; i++)
        {
            Vector2 along = path[i] - path[i - 1];
            float t = along.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(point - path[i - 1], along) / along.LengthSquared(), 0f, 1f) : 0f;
            nearest = MathF.Min(nearest, Vector2.Distance(point, path[i - 1] + (along * t)));
        }
        return nearest;
    }

    private static float HeightAt(IReadOnlyList<Vector2> path, float x)
    {
        for (int i = 1; i < path.Count; i++)
        {
            if (path[i].X >= x && path[i].X > path[i - 1].X)
            {
                float t = (x - path[i - 1].X) / (path[i].X - path[i - 1].X);
                return path[i - 1].Y + ((path[i].Y - path[i - 1].Y) * t);
            }
        }
        return path[^1].Y;
    }

    // The player's motor driven through a canvas's special points as the autopilot drives it, each action on the
    // step that reaches its point, against the simulated flight: every point the motor passes is close to the
    // flight (within what an action taken one fixed step apart makes of a kink in the path: the flight's steps
    // start where the canvas does, the motor's wherever it is), and much closer than to the canvas's ideal arcs.
    [Theory]
    [InlineData("Jump Jump", 1.5f)]
    [InlineData("JumpWithQuickLand DoubleJump", 2.25f)]
    [InlineData("DoubleJumpWithQuickLand Jump", 3f)]
    public void The_flight_follows_the_motor_through_jumps_second_jumps_and_quick_landings(string elements, float runSpeed)
    {
        using var scene = new PlayerScene();
        ThirdPersonCharacter motor = scene.Motor;
        motor.amountOfMultipleJumps = 2;
        motor.allowQuickLand = true;
        motor.m_AnimSpeedMultiplier = runSpeed;
        scene.Host.StepFixed(30);
        float speed = scene.Body.Velocity.Z;
        var builder = new CanvasBuilder();
        Canvas canvas = builder.Build([.. elements.Split(' ').Select(Enum.Parse<CanvasElementType>)], speed, motor.m_JumpPower, motor.m_GravityMultiplier, 0.6f);
        Canvas flight = builder.Flight(canvas, speed, motor.m_JumpPower, motor.m_GravityMultiplier);
        Vector3 origin = scene.Player.Transform.Position + new Vector3(0, 0, 2);
        float halfStep = speed * scene.Host.Time.FixedDeltaTime * 0.5f;

        int next = 0;
        float worst = 0f;
        float worstAt = 0f;
        float canvasWorst = 0f;
        while (scene.Player.Transform.Position.Z < origin.Z + canvas.lastPoint.X)
        {
            Vector3 position = scene.Player.Transform.Position;
            if (next < canvas.specialPoints.Count && origin.Z + canvas.specialPoints[next].position.X - position.Z <= halfStep)
            {
                if (canvas.specialPoints[next].type == PointType.Land)
                {
                    scene.Controller.Land();
                }
                else
                {
                    scene.Controller.Jump();
                }
                next++;
            }
            scene.Host.StepFixed();
            float x = scene.Player.Transform.Position.Z - origin.Z;
            if (x > 0f && x < flight.lastPoint.X)
            {
                float gap = DistanceTo(flight.points, new Vector2(x, scene.Player.Transform.Position.Y - origin.Y));
                if (gap > worst)
                {
                    (worst, worstAt) = (gap, x);
                }
                canvasWorst = MathF.Max(canvasWorst, DistanceTo(canvas.points, new Vector2(x, scene.Player.Transform.Position.Y - origin.Y)));
            }
        }

        Assert.Equal(canvas.specialPoints.Count, next);
        Assert.True(worst < 0.3f, string.Create(CultureInfo.InvariantCulture, $"{worst} off at {worstAt}"));
        Assert.True(canvasWorst > 2 * worst, string.Create(CultureInfo.InvariantCulture, $"the canvas is {canvasWorst} off, the flight {worst}"));
    }

    [Fact]
    public void A_jump_point_reached_in_the_air_starts_from_the_ground_and_actions_the_ground_cannot_take_do_nothing()
    {
        using var host = Engine.Hosting.HeadlessHost.Create();
        var canvas = new Canvas(Vector3.UnitY, Vector3.UnitZ);
        canvas.points.AddRange([Vector2.Zero, new Vector2(40, 0)]);
        canvas.specialPoints.AddRange([new Point(new Vector2(2, 0), PointType.SecondJump), new Point(new Vector2(3, 0), PointType.Land), new Point(new Vector2(5, 0), PointType.Jump), new Point(new Vector2(7, 0), PointType.Jump)]);

        Canvas flight = new CanvasBuilder().Flight(canvas, 10, 12, 2);

        // On the ground up to the first jump; in the air from there, and again from the second jump on the ground.
        Assert.Equal(0f, HeightAt(flight.points, 4.5f));
        Assert.True(HeightAt(flight.points, 6.5f) > 1f);
        Assert.Equal(0f, flight.points.Single(p => p.X is > 6.8f and < 7.2f).Y);
        // A whole jump's height from there (a jump in the air would have gone higher).
        Assert.InRange(flight.points.Where(p => p.X > 7.2f).Max(p => p.Y), 3.5f, 3.8f);
        Assert.Equal(new Vector2(40, 0), flight.points[^1]);
    }
}
