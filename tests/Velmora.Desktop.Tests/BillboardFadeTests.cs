/*
 * Samples NearFade: opacity 0 at depth 0.5 and nearer, 0.5 at 1.5, and 1 at 2.5 and beyond.
 */
namespace Velmora.Desktop.Tests;

public class BillboardFadeTests
{
    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2.5f, 1f)]
    [InlineData(40f, 1f)]
    public void Billboards_fade_out_within_a_couple_of_metres_of_the_camera(float depth, float opacity) =>
        Assert.Equal(opacity, SceneRenderer.NearFade(depth), 3);
}
