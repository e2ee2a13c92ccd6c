using Velmora.Assets;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Events;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// How a host plays the game: the bootstrap first, then, once the initial loading is done, the run's track with
/// its menu, owned by the track's scene shuffler.
/// </summary>
public static class GamePlay
{
    /// <summary>Registers the game's scenes and loads the bootstrap; the track follows the initial loading.</summary>
    public static void Start(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameScenes.Register(host);
        DemoScene.Register(host);
        host.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == DemoScene.Name)
            {
                DemoUI.Install(host);
            }
        };
        host.UIEvents.Subscribe(UIGameEvents.InitialLoadingDone, () =>
        {
            ServiceContainer.Shared.sceneShuffler ??= new TrackSceneShuffler(host);
            host.Scenes.LoadSceneAsync(DemoScene.Name, LoadSceneMode.Single);
        });
        host.Scenes.LoadSceneAsync(GameScenes.Bootstrap);
    }

    /// <summary>
    /// Adds what sums up the play, kept across scenes and counting the error lines logged from now on, and the
    /// autopilot when asked for.
    /// </summary>
    public static PlaySummary InstallSummary(EngineHost host, bool autopilot)
    {
        ArgumentNullException.ThrowIfNull(host);
        var errors = new ErrorCountLogSink();
        host.Logger.AddSink(errors);
        var play = new GameObject("Play", host);
        PlaySummary summary = play.AddComponent<PlaySummary>();
        summary.errors = errors;
        if (autopilot)
        {
            play.AddComponent<Autopilot>();
        }
        return summary;
    }
}
