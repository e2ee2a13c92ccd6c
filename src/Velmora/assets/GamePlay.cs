using Velmora.Assets;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Events;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// How a host plays the game: the bootstrap first, whose screens check the content, load the gameplay scene by its
/// content address and show the main menu.
/// </summary>
public static class GamePlay
{
    /// <summary>Registers the game's scenes and loads the bootstrap.</summary>
    public static void Start(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameScenes.Register(host);
        host.Scenes.LoadSceneAsync(GameScenes.Bootstrap);
    }

    /// <summary>
    /// Adds what sums up the play, kept across scenes and counting the error lines logged from now on, and the
    /// autopilot when asked for, letting the character crash after <paramref name="autopilotStint"/> seconds of each
    /// stretch of running (never, by default).
    /// </summary>
    public static PlaySummary InstallSummary(EngineHost host, bool autopilot, float autopilotStint = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(host);
        var errors = new ErrorCountLogSink();
        host.Logger.AddSink(errors);
        var play = new GameObject("Play", host);
        PlaySummary summary = play.AddComponent<PlaySummary>();
        summary.errors = errors;
        if (autopilot)
        {
            play.AddComponent<Autopilot>().stintSeconds = autopilotStint;
        }
        return summary;
    }
}
