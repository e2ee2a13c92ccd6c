using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// Owns the test track until the gameplay scene is loaded by address: a reload loads the track afresh, and a
/// run starts on a fresh track (reloaded first when a run has been on it, or when asked to).
/// </summary>
public sealed class TrackSceneShuffler(EngineHost host) : ISceneShuffler
{
    private readonly EngineHost host = host ?? throw new ArgumentNullException(nameof(host));

    public async Task ReloadSceneAsync()
    {
        SceneOperation load = host.Scenes.LoadSceneAsync(DemoScene.Name, LoadSceneMode.Single);
        if (await load is null)
        {
            throw new InvalidOperationException($"The track could not be loaded: {load.Error?.Message}");
        }
    }

    public async Task PlayAsync(bool forceReloadScene)
    {
        if (forceReloadScene || Track() is not { RunCount: 0 })
        {
            await ReloadSceneAsync();
        }
        Track()!.BeginRun();
    }

    private TrackRun? Track()
    {
        foreach (GameObject root in host.Scenes.ActiveScene.RootObjects)
        {
            if (root.GetComponent<TrackRun>() is { } track)
            {
                return track;
            }
        }
        return null;
    }
}
