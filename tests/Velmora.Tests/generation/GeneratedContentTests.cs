using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora.Tests.Generation;

public class GeneratedContentTests
{
    public static TheoryData<string> Generated => new()
    {
        ObstacleTemplates.CratesTemplate.Name,
        ObstacleTemplates.LowWallTemplate.Name,
        ObstacleTemplates.LogTemplate.Name,
        ObstacleTemplates.BarrierTemplate.Name,
        ObstacleTemplates.TallBlockTemplate.Name,
        CoinTemplate.Coin.Name,
        MarkerTemplate.Marker.Name,
        DemoScene.JumpLine.Name,
    };

    private static readonly Template[] templates =
    [
        ObstacleTemplates.CratesTemplate, ObstacleTemplates.LowWallTemplate, ObstacleTemplates.LogTemplate, ObstacleTemplates.BarrierTemplate,
        ObstacleTemplates.TallBlockTemplate, CoinTemplate.Coin, MarkerTemplate.Marker, DemoScene.JumpLine,
    ];

    // What a sequence makes comes and goes while the scenery stays: a renderer that bakes static meshes must never
    // take any of it, or it would bake the world again each time a sequence appears or goes.
    [Theory]
    [MemberData(nameof(Generated))]
    public void Generated_content_is_never_static_and_its_roots_are_unscaled(string name)
    {
        using var host = HeadlessHost.Create();
        GameObject instance = host.Spawn(templates.Single(t => t.Name == name));

        Assert.Equal(System.Numerics.Vector3.One, instance.Transform.LocalScale);
        Assert.All(instance.GetComponentsInChildren<MeshRenderer>(includeInactive: true), renderer => Assert.False(renderer.isStatic));
    }
}
