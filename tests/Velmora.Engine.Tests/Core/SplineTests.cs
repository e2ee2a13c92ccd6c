/*
 * Checks that a Spline maps a normalised position to a world point by distance along its path, and
 * that its length is summed over straight steps between samples. Both tests use one L-shaped path
 * of length 7.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Core;

public class SplineTests
{
    // Two segments, 3 then 4 long, on an object standing at z = 10.
    private static Spline LShape()
    {
        var spline = new GameObject("placer").AddComponent<Spline>();
        spline.Transform.Position = new Vector3(0, 0, 10);
        spline.points.AddRange([Vector3.Zero, new Vector3(3, 0, 0), new Vector3(3, 4, 0)]);
        return spline;
    }

    /// <summary>
    /// 0.2 of 7 is 1.4, on the first segment; 0.5 is 3.5, so 0.5 up the second. Inputs below 0 or
    /// above 1 stop at the ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.2f, 1.4f, 0f)]
    [InlineData(0.5f, 3f, 0.5f)]
    [InlineData(1f, 3f, 4f)]
    [InlineData(1.5f, 3f, 4f)]
    [InlineData(-1f, 0f, 0f)]
    public void A_normalised_position_runs_along_the_path_by_distance_in_world_space(float t, float x, float y)
    {
        using var host = HeadlessHost.Create();
        Spline spline = LShape();
        Vector3 point = spline.EvaluatePosition(t);
        var many = new Vector3[3];
        spline.EvaluatePositions([0.35f, t, 0.9f], many);

        Assert.Equal(x, point.X, 1e-5f);
        Assert.Equal(y, point.Y, 1e-5f);
        Assert.Equal(10f, point.Z, 1e-5f);
        // Many at once are each exactly the one alone.
        Assert.Equal([spline.EvaluatePosition(0.35f), point, spline.EvaluatePosition(0.9f)], many);
    }

    /// <summary>
    /// One step is the straight line of 5 from end to end. Two steps pass the midpoint (3, 0.5),
    /// giving 3.0414 + 3.5 = 6.5414.
    /// </summary>
    [Theory]
    [InlineData(1, 5f, 1e-5f)]
    [InlineData(2, 6.5414f, 1e-3f)]
    [InlineData(100, 7f, 0.01f)]
    public void The_length_is_measured_along_equal_steps_and_cuts_corners_when_coarse(int resolution, float length, float tolerance)
    {
        using var host = HeadlessHost.Create();
        Assert.Equal(length, LShape().CalculateLength(resolution), tolerance);
    }
}
