using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.ObstacleSequenceCanvas;

namespace Velmora.Tests.Generation;

public class FindRightOffsetTests
{
    private static readonly Vector3 CanvasOrigin = new(2, 0, 30);

    // A run-up to x = 4, an arc up to 3 from x = 5 to 10, down at 11, a run-up to 14.
    private static Canvas Path()
    {
        var canvas = new Canvas(Vector3.UnitY, Vector3.UnitZ);
        canvas.points.AddRange([new(0, 0), new(4, 0), new(5, 3), new(10, 3), new(11, 0), new(14, 0)]);
        return canvas;
    }

    // A one-unit-deep block standing on the ground, away from the canvas, with an optional tall trigger volume.
    private static GameObject Obstacle(float height, bool tallTrigger)
    {
        var obstacle = new GameObject("obstacle");
        obstacle.Transform.Position = new Vector3(7, 0, -20);
        var block = new GameObject("block");
        block.Transform.SetParent(obstacle.Transform, worldPositionStays: false);
        var box = block.AddComponent<BoxCollider>();
        box.center = new Vector3(0, height / 2, 0);
        box.size = new Vector3(1, height, 1);
        if (tallTrigger)
        {
            var detector = obstacle.AddComponent<BoxCollider>();
            detector.isTrigger = true;
            detector.size = new Vector3(1, 20, 1);
        }
        return obstacle;
    }

    [Theory]
    [InlineData(1f, 0f, false, true, 5f)] // pushed along the run-up until it lies under the arc
    [InlineData(1f, 6f, false, true, 6f)] // already under the arc where the search starts
    [InlineData(1f, 6.2f, false, true, 6.2f)]
    [InlineData(3f, 0f, false, true, -1f)] // taller than the lowered arc: no room anywhere
    [InlineData(1f, 0f, true, true, 5f)] // trigger volumes are skipped when asked
    [InlineData(1f, 0f, true, false, -1f)]
    public async Task An_obstacle_is_pushed_forward_half_a_unit_at_a_time_until_it_fits_or_the_path_ends(
        float height, float start, bool tallTrigger, bool ignoreTriggers, float expected)
    {
        using var host = HeadlessHost.Create();
        Canvas canvas = Path();
        GameObject obstacle = Obstacle(height, tallTrigger);
        Task<float>? search = null;
        host.Scheduler.AfterFrames(0, () => search = canvas.FindRightOffsetAsync(CanvasOrigin, obstacle, start, 0.5f, ignoreTriggers, -0.5f));

        host.Step();
        Assert.False(search!.IsCompleted);
        host.Step();

        Assert.True(search.IsCompletedSuccessfully);
        Assert.Equal(expected, await search);
        Assert.Contains(host.Logs.Entries, e => e.Message.StartsWith("Finding position duration: ", StringComparison.Ordinal));
        Assert.Equal(new Vector3(7, 0, -20), obstacle.Transform.Position);
    }

    // The same block and path from a canvas standing at several heights (a raised ground's height in floats is
    // rarely exact), with the block lengthened by a body's reach, or held to a second path that stays on the ground.
    [Theory]
    [InlineData(0f, 0f, false, 5f)]
    [InlineData(1e-7f, 0f, false, 5f)]
    [InlineData(-1e-7f, 0f, false, 5f)]
    [InlineData(3.7f, 0f, false, 5f)]
    [InlineData(0f, 0.5f, false, 5.5f)]
    [InlineData(3.7f, 0f, true, -1f)]
    public async Task A_block_on_the_ground_meets_the_ground_line_and_keeps_clear_of_every_path_it_is_given(float groundHeight, float padding, bool groundPath, float expected)
    {
        using var host = HeadlessHost.Create();
        Canvas canvas = Path();
        var alongTheGround = new Canvas(Vector3.UnitY, Vector3.UnitZ);
        alongTheGround.points.AddRange([new(0, 0), new(14, 0)]);
        GameObject obstacle = Obstacle(1, false);
        obstacle.Transform.Position += new Vector3(0, groundHeight, 0);
        Vector3 origin = CanvasOrigin + new Vector3(0, groundHeight, 0);
        Task<float>? search = null;
        host.Scheduler.AfterFrames(0, () => search = canvas.FindRightOffsetAsync(origin, obstacle, 0, 0.5f, true, -0.5f, default, groundPath ? [alongTheGround] : null, padding));

        host.Step(2);

        Assert.Equal(expected, await search!);
    }

    [Fact]
    public async Task A_path_without_segments_takes_the_start_position()
    {
        using var host = HeadlessHost.Create();
        var canvas = new Canvas(Vector3.UnitY, Vector3.UnitZ);
        canvas.points.Add(Vector2.Zero);
        Task<float>? search = null;
        host.Scheduler.AfterFrames(0, () => search = canvas.FindRightOffsetAsync(CanvasOrigin, Obstacle(1, false), 2.5f, 0.5f, true, -0.5f));

        host.Step(2);

        Assert.Equal(2.5f, await search!);
    }

    [Fact]
    public void An_obstacle_destroyed_during_the_search_ends_it_cancelled()
    {
        using var host = HeadlessHost.Create();
        GameObject obstacle = Obstacle(1, false);
        Task<float>? search = null;
        host.Scheduler.AfterFrames(0, () =>
        {
            search = Path().FindRightOffsetAsync(CanvasOrigin, obstacle, 0, 0.5f, true, -0.5f);
            GameObject.Destroy(obstacle);
        });

        host.Step(3);

        Assert.True(search!.IsCanceled);
        Assert.Equal(0, host.Engine.Jobs.PendingCount);
        Assert.DoesNotContain(host.Logs.Entries, e => e.Message.StartsWith("Finding position duration: ", StringComparison.Ordinal));
    }
}
