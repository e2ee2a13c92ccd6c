/*
 * Checks how jump paths are computed, stamped and laid on a canvas, from the raw arc to points in
 * the world. Some tests step an arc through CanvasBuilder.Trajectory, thin it with Reduce and
 * compare it with the stamp that Build leaves in the builder; others draw random elements or lay
 * known ones end to end. The rest work on Canvas and Stamp directly, with points simple enough to
 * work out by hand. Tests that need gravity, the fixed step, a seed or the log create a
 * HeadlessHost first.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.ObstacleSequenceCanvas;

namespace Velmora.Tests.Generation;

public class CanvasBuilderTests
{
    [Fact]
    public void A_jump_at_speed_10_and_power_10_is_a_104_point_arc_thinned_to_a_unit_apart()
    {
        using var host = HeadlessHost.Create();
        // The numbers below hold only for this gravity and step: 10 * 0.02 gives 0.2 a step, and
        // 9.81 * 0.02 * 0.02 gives the 0.003924.
        Assert.Equal(new Vector3(0, -9.81f, 0), host.Engine.Physics.Gravity);
        Assert.Equal(0.02f, host.Time.FixedDeltaTime);

        List<Vector2> arc = CanvasBuilder.Trajectory(new Vector2(10, 10), new Vector2(0, -9.81f), 0.02f);

        Assert.Equal(104, arc.Count);
        // The same arc in closed form: x = 0.2 k, y = 0.2 k - 0.003924 k (k - 1) / 2.
        for (int k = 0; k < arc.Count - 1; k++)
        {
            Assert.Equal(0.2 * k, arc[k].X, 1e-3);
            Assert.Equal((0.2 * k) - (0.003924 * k * (k - 1) / 2), arc[k].Y, 1e-3);
        }
        // The loop leaves this point out because it is set on the ground: at k = 103 the formula
        // gives 20.6 - 20.613, just below zero.
        Assert.Equal(new Vector2(20.6f, 0f), arc[^1], new ToleranceComparer(1e-3f));
        Assert.Equal(5.2f, arc.Max(p => p.Y), 0.01f);

        var builder = new CanvasBuilder();
        builder.Build(10, 10, 1, 1, false, 0.3f);

        Vector2[] stamp = builder.jumpStamp.points;
        Assert.Equal(CanvasBuilder.Reduce(arc, 1), stamp);
        Assert.Equal(Vector2.Zero, stamp[0]);
        Assert.Equal(arc[^1], stamp[^1]);
        for (int i = 1; i < stamp.Length - 1; i++)
        {
            // One step of the arc is at most about 0.283 long, so the first point at least 1 from
            // the last kept one overshoots by less than 0.3. The final gap is not checked, as the
            // end is kept however close it lies.
            Assert.InRange(Vector2.Distance(stamp[i - 1], stamp[i]), 1f, 1.3f);
        }
        Assert.Equal([new Point(Vector2.Zero, PointType.Jump)], builder.jumpStamp.specialPoints);
        Assert.Contains(host.Logs.Entries, e => e.Message == "Canvas builder: velocity10");
    }

    [Fact]
    public void A_jump_that_can_never_come_down_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CanvasBuilder.Trajectory(new Vector2(10, 10), Vector2.Zero, 0.02f));
    }

    [Theory]
    [InlineData(false, 1, "Jump")]
    [InlineData(true, 1, "Jump JumpWithQuickLand")]
    [InlineData(false, 2, "Jump DoubleJump")]
    [InlineData(true, 2, "Jump JumpWithQuickLand DoubleJump DoubleJumpWithQuickLand")]
    public void Elements_are_drawn_from_the_allowed_kinds_three_to_six_at_a_time(bool allowQuickLand, int jumps, string allowed)
    {
        using var host = HeadlessHost.Create(seed: 5);
        var kinds = new HashSet<CanvasElementType>();
        var counts = new HashSet<int>();

        for (int i = 0; i < 200; i++)
        {
            List<CanvasElementType> elements = CanvasBuilder.DefaultConfiguration.GenerateElements(allowQuickLand, jumps);
            counts.Add(elements.Count);
            kinds.UnionWith(elements);
        }

        // Equal sets mean that each allowed kind came up at least once in the 200 draws and that
        // no other kind did.
        Assert.Equal(allowed.Split(' ').Select(Enum.Parse<CanvasElementType>).ToHashSet(), kinds);
        Assert.Equal([3, 4, 5, 6], counts.Order());
        Assert.Contains(host.Logs.Entries, e => e.Message.StartsWith("Randomized elements count: ", StringComparison.Ordinal));
    }

    // Laid from the builder's starting arc, the triangle (0, 0), (5, 3), (10, 0), with a run-up of 2.
    [Theory]
    [InlineData("Jump", "Jump@0,0", 12)]
    [InlineData("JumpWithQuickLand", "Jump@0,0 Land@5,0", 7.6)]
    [InlineData("DoubleJump", "Jump@0,0 SecondJump@5,3", 17.6)]
    [InlineData("DoubleJumpWithQuickLand", "Jump@0,0 SecondJump@5,3 Land@10,0", 13.2)]
    [InlineData("Jump JumpWithQuickLand", "Jump@0,0 Jump@12,0 Land@17,0", 19.6)]
    public void Each_element_lays_its_arcs_landing_and_special_points(string elements, string specialPoints, float endX)
    {
        var builder = new CanvasBuilder();

        // DoubleJump leaves the first arc at (5, 3), ends its second arc 10 further on at height
        // 3, comes down over 0.6 and adds the run-up: 5 + 10 + 0.6 + 2 = 17.6.
        // DoubleJumpWithQuickLand is cut at x = 10 and height 6, twice as high, so coming down
        // takes 1.2 and the end is 13.2.
        Canvas canvas = builder.Lay([.. elements.Split(' ').Select(Enum.Parse<CanvasElementType>)], 2f);

        Assert.Equal(specialPoints, string.Join(' ', canvas.specialPoints.Select(p =>
            string.Create(CultureInfo.InvariantCulture, $"{p.type}@{p.position.X},{p.position.Y}"))));
        Assert.Equal(new Vector2(endX, 0), canvas.lastPoint, new ToleranceComparer(1e-4f));
        // Equal x passes, so a path may drop straight down but not turn back.
        Assert.All(canvas.points.Zip(canvas.points.Skip(1)), pair => Assert.True(pair.Second.X >= pair.First.X, "the path goes back"));
    }

    [Theory]
    [InlineData(true, 1.5f)]
    [InlineData(false, 0f)]
    public void A_stamp_cut_at_70_percent_keeps_the_points_and_special_points_up_to_the_cut(bool attach, float lift)
    {
        // The canvas has to bring this right vector to unit length, or the world points below
        // would lie twice as far along z.
        var canvas = new Canvas(Vector3.UnitY, Vector3.UnitZ * 2);
        canvas.points.Add(new Vector2(3, 1.5f));
        var stamp = new Stamp(
            [.. Enumerable.Range(0, 11).Select(x => new Vector2(x, x % 2))],
            [new Point(new Vector2(2, 0), PointType.Jump), new Point(new Vector2(9, 1), PointType.Land)]);

        // The cut keeps x from 0 to 7, so the special point at 9 goes. What is kept moves on by
        // the canvas's last x, 3, and rises by its last height, 1.5, only when attached.
        canvas.Add(stamp, 0.7f, attach);

        Assert.Equal([.. Enumerable.Range(0, 8).Select(x => new Vector2(3 + x, (x % 2) + lift))], canvas.points.Skip(1));
        Assert.Equal([new Point(new Vector2(5, lift), PointType.Jump)], canvas.specialPoints);
        Assert.Equal(Vector3.UnitZ, canvas.planeRight);
        // The last canvas point is (10, 1 + lift), so from the origin (0, 1, 6) it lies at height
        // 1 + 1 + lift and at z = 6 + 10.
        Assert.Equal(new Vector3(0, 2 + lift, 16), canvas.WorldPointsForOrigin(new Vector3(0, 1, 6))[^1]);
        Assert.Equal(new World3DPoint(new Vector3(0, 1 + lift, 11), PointType.Jump), canvas.WorldSpecialPointsForOrigin(new Vector3(0, 1, 6))[0]);
    }

    [Theory]
    [InlineData("0 0.5 0.9 1.2", 1, "0 1.2")]
    [InlineData("0 1 1.5 2.5 2.6", 1, "0 1 2.5 2.6")]
    [InlineData("0 0.5 0.9 1.2", 0, "0 0.5 0.9 1.2")]
    [InlineData("0 0.5 0.9 1.2", -1, "0 0.5 0.9 1.2")]
    [InlineData("4", 1, "4")]
    [InlineData("", 1, "")]
    public void Reduce_drops_points_closer_than_the_minimum_but_never_the_ends(string xs, float minimum, string expected)
    {
        float[] input = Numbers(xs);

        // In the second case 1 stays because it is exactly the minimum away, 1.5 goes, 2.5 stays,
        // and 2.6 stays only as the end. Both overloads must agree, whichever axis the points run
        // along.
        List<Vector2> flat = CanvasBuilder.Reduce([.. input.Select(x => new Vector2(x, 0))], minimum);
        List<Vector3> upright = CanvasBuilder.Reduce([.. input.Select(x => new Vector3(0, x, 0))], minimum);

        Assert.Equal(Numbers(expected), flat.Select(p => p.X));
        Assert.Equal(Numbers(expected), upright.Select(p => p.Y));
    }

    [Fact]
    public void A_recorded_movement_becomes_a_stamp_in_its_plane_from_its_first_point()
    {
        // Offsets from the first point are measured along the plane's two directions: (5, 1, 15)
        // becomes (15 - 10, 1 - 1) = (5, 0). The sideways move in x is lost, and the up vector's
        // length of 3 does not scale the heights.
        var stamp = new Stamp([new Vector3(4, 1, 10), new Vector3(4, 3, 12), new Vector3(5, 1, 15)], Vector3.UnitY * 3, Vector3.UnitZ);

        Assert.Equal([Vector2.Zero, new Vector2(2, 2), new Vector2(5, 0)], stamp.points);
        Assert.Empty(stamp.specialPoints);
    }

    /// <summary>
    /// The invariant culture keeps "0.5" readable where the decimal separator is a comma.
    /// </summary>
    private static float[] Numbers(string text) =>
        [.. text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => float.Parse(n, CultureInfo.InvariantCulture))];

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => MathF.Abs(x.X - y.X) <= tolerance && MathF.Abs(x.Y - y.Y) <= tolerance;

        /// <summary>
        /// Two vectors within the tolerance count as equal and must share a hash, which one
        /// computed from their components could not promise.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
