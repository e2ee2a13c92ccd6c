using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora.Tests.World;

/// <summary>
/// A gameplay scene as the scene shuffler expects one: ground, the player, an inactive follow camera, a menu
/// camera, an idle chain and sector shuffler, and the injector that names them.
/// </summary>
internal static class TestGameplayScene
{
    public static void Build(HeadlessHost host, bool injectorActive = true)
    {
        var ground = new GameObject("Ground") { Layer = Layers.Terrain };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(9, 1, 100);
        GameObject player = host.Spawn(PlayerTemplate.Player);
        var followCamera = new GameObject("Follow Camera");
        followCamera.SetActive(false);
        var menuCamera = new GameObject("Menu Cameras");
        var holder = new GameObject("Injector");
        holder.SetActive(injectorActive);
        Injector injector = holder.AddComponent<Injector>();
        injector.player = player.GetComponent<ThirdPersonCharacterControllerGUI>();
        injector.followCamera = followCamera;
        injector.mainMenuCameraSwitch = menuCamera.AddComponent<CustomCameraBlendList>();
        injector.merchantCameraSwitch = new GameObject("Merchant Cameras").AddComponent<CustomCameraBlendList>();
        injector.obstacleSequenceChain = Idle(new GameObject("Chain"));
        // Kept inactive, so the run's start switches it on without it streaming a world into the test.
        var sectors = new GameObject("Sectors");
        sectors.SetActive(false);
        injector.sectorShuffler = sectors.AddComponent<SectorShuffler.SectorShuffler>();
        injector.sectorShuffler.Enabled = false;
    }

    private static Behaviour Idle(GameObject holder)
    {
        Camera behaviour = holder.AddComponent<Camera>();
        behaviour.Enabled = false;
        return behaviour;
    }
}
