using System.Numerics;
using Velmora.Engine.Hosting;

namespace Velmora.ObstacleSequenceCanvas;

public sealed partial class CanvasBuilder
{
    /// <summary>How many times the extra gravity a quick landing adds, as the character's motor applies it.</summary>
    public const float QuickLandGravityFactor = 100f;

    // The piece of flight since the last touchdown, reused by every flight.
    private readonly List<Vector2> flightStretch = [];

    /// <summary>
    /// The path the character's motor flies through a canvas's special points at <paramref name="speed"/>, each
    /// action taken on the fixed step that reaches its point: stepped as the physics steps a body (velocity, then
    /// position), with world gravity alone in the step of a jump from the ground, world gravity times the
    /// multiplier in the air, and the quick landing's pull from its point to the ground. Every jump point starts
    /// from the ground, as if the character had landed there (so each element is flown at this speed whatever
    /// came before it); a second jump or landing point reached on the ground does nothing, as for the motor.
    /// The canvas's own arcs are an ideal the motor does not fly exactly (they run a little higher and longer,
    /// and its dive is a straight line), so obstacles are fitted under this path too.
    /// </summary>
    public Canvas Flight(Canvas planned, float speed, float jumpPower, float gravityMultiplier)
    {
        ArgumentNullException.ThrowIfNull(planned);
        EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("Simulating a flight needs a running engine host.");
        float worldGravity = -host.Physics.Gravity.Y;
        float dt = host.Time.FixedDeltaTime;
        float airGravity = worldGravity * gravityMultiplier;
        float diveGravity = airGravity + (QuickLandGravityFactor * (airGravity - worldGravity));
        float end = planned.points.Count == 0 ? 0f : planned.lastPoint.X;
        var flight = new Canvas(planned.planeUp, planned.planeRight);
        // About a point per unit run, and one more on each side of every action.
        flight.points.EnsureCapacity(Math.Max(0, (int)MathF.Ceiling(end)) + (2 * planned.specialPoints.Count) + 2);
        List<Vector2> stretch = flightStretch;
        stretch.Clear();
        stretch.Add(Vector2.Zero);
        float x = 0f;
        float y = 0f;
        float vy = 0f;
        bool airborne = false;
        bool diving = false;
        int next = 0;
        while (x < end)
        {
            float gravity = airGravity;
            // The action comes on the step whose end is nearer the point than its start.
            while (next < planned.specialPoints.Count && planned.specialPoints[next].position.X <= x + (speed * dt * 0.5f))
            {
                switch (planned.specialPoints[next].type)
                {
                    case PointType.Jump:
                        if (airborne)
                        {
                            y = 0f;
                            stretch.Add(new Vector2(x, y));
                            AddThinned(flight, stretch);
                        }
                        airborne = true;
                        diving = false;
                        vy = jumpPower;
                        gravity = worldGravity;
                        break;
                    case PointType.SecondJump when airborne:
                        vy = jumpPower;
                        break;
                    case PointType.Land when airborne:
                        diving = true;
                        break;
                }
                next++;
            }
            if (!airborne)
            {
                // On the ground up to the step that takes the next action, or to the end of the canvas.
                x = next < planned.specialPoints.Count ? MathF.Max(x, MathF.Min(end, planned.specialPoints[next].position.X - (speed * dt * 0.5f))) : end;
                stretch.Add(new Vector2(x, 0f));
                continue;
            }
            vy -= (diving ? diveGravity : gravity) * dt;
            x += speed * dt;
            y += vy * dt;
            if (y <= 0f)
            {
                y = 0f;
                airborne = false;
                diving = false;
            }
            stretch.Add(new Vector2(x, y));
            if (!airborne)
            {
                AddThinned(flight, stretch);
            }
        }
        AddThinned(flight, stretch);
        return flight;
    }

    // A piece of flight thinned to about a unit per point like the jump stamp; its ends are kept, so every
    // touchdown stays in the path.
    private void AddThinned(Canvas flight, List<Vector2> stretch)
    {
        Reduce(stretch, 1f, thinned);
        foreach (Vector2 point in thinned)
        {
            if (flight.points.Count == 0 || flight.points[^1] != point)
            {
                flight.points.Add(point);
            }
        }
        Vector2 last = stretch[^1];
        stretch.Clear();
        stretch.Add(last);
    }
}
