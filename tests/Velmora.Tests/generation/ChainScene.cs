using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Events;
using Velmora.ObstacleSequenceCanvas;
using Velmora.Services;

namespace Velmora.Tests.Generation;

/// <summary>
/// The player running on a long flat ground at rung 0 in a begun run session, with the services a chain uses
/// set in the container, and a chain at <paramref name="chainZ"/> laying sequences from two obstacle templates
/// that have no solid box (so nothing stops the run and every obstacle fits where its search begins: the first
/// is "posts/first", the others drawn from both). The remote configuration is empty, so every rung's pause and
/// reaction time are 0, unless <paramref name="shippedTuning"/> asks for the game's own. Frames are one fixed step long.
/// </summary>
internal sealed class ChainScene : IDisposable
{
    public const string FirstPost = "posts/first";
    public const string OtherPost = "posts/other";

    public ChainScene(float chainZ = 30f, int seed = 1, bool shippedTuning = false)
    {
        GameState.Reset();
        if (shippedTuning)
        {
            RemoteConfigService.Shared.Configure(DeploymentSettings.Load([]).RemoteConfigSource);
        }
        Host = HeadlessHost.Create(seed);
        Host.FrameDelta = Host.Time.FixedDeltaTime;
        ServiceContainer container = ServiceContainer.Shared;
        container.events = Bus;
        container.runSessionManager = new RunSessionManager(new InMemoryLeaderboardHandler(), new PopupService(Host.Engine.UI.Popups), Bus);
        container.playerVelocityComputer = new PlayerVelocityComputer(container.runSessionManager);
        container.canvasBuilder = new CanvasBuilder();
        container.temporaryCoinTemplate = CoinTemplate.Coin;
        Host.Engine.Content.Register(FirstPost, Post("First Post"));
        Host.Engine.Content.Register(OtherPost, Post("Other Post"));

        var ground = new GameObject("Ground", Host.Engine) { Layer = Layers.Terrain };
        ground.Transform.Position = new Vector3(0, -0.5f, 2000);
        ground.AddComponent<BoxCollider>().size = new Vector3(9, 1, 4100);
        Player = Host.Spawn(PlayerTemplate.Player);
        Controller = Player.GetComponent<ThirdPersonCharacterControllerGUI>()!;
        Session = container.runSessionManager.InitializeNewSession(Player);
        Session.Begin();
        Controller.IsRunning = true;

        var chainObject = new GameObject("Chain", Host.Engine);
        chainObject.Transform.Position = new Vector3(0, 0, chainZ);
        Chain = chainObject.AddComponent<ObstacleSequenceChain>();
        Chain.markerTemplate = MarkerTemplate.Marker;
        Chain.obstacleTemplateAddresses = [FirstPost, OtherPost];
    }

    public HeadlessHost Host { get; }

    public DefaultEventSystem Bus { get; } = new();

    public GameObject Player { get; }

    public ThirdPersonCharacterControllerGUI Controller { get; }

    public RunSession Session { get; }

    public ObstacleSequenceChain Chain { get; }

    public ObstacleSequence First => Chain.sequences[0];

    /// <summary>A post the character runs through: a mesh and a trigger, no solid box.</summary>
    public static Template Post(string name) => new(name, root =>
    {
        root.Layer = Layers.Obstacle;
        root.AddComponent<BoxCollider>().isTrigger = true;
    });

    public void StepUntil(Func<bool> condition, int maxFrames = 3000) => Host.StepUntil(condition, maxFrames);

    /// <summary>Marker hits until the run's ladder has climbed one rung.</summary>
    public void Climb()
    {
        int from = Session.RageLevelTracker.CurrentLevel.Level;
        while (Session.RageLevelTracker.CurrentLevel.Level == from)
        {
            HitMarker();
        }
    }

    public void HitMarker() => Bus.Emit(VelmoraEvents.CharacterHitMarker, new FloatEvent(), null);

    public void Dispose()
    {
        Host.Dispose();
        GameState.Reset();
    }
}
