using Velmora.Engine.Hosting;
using Velmora.Events;
using Velmora.Services;
using Velmora.Utils;

namespace Velmora.Tests.Generation;

/// <summary>
/// The whole game on a headless host, as the executable plays it: the bootstrap, then the run's track with its menu
/// and run screens, with the play summary and, unless told otherwise, the autopilot. Frames are one fixed step long. With
/// <paramref name="record"/>, every bus emit is recorded from the moment the services exist. The data folder is
/// a fresh one unless given, so every run is a first launch.
/// </summary>
internal sealed class PlayedGame : IDisposable
{
    public PlayedGame(int seed, bool autopilot = true, bool record = false, string? dataPath = null)
    {
        GameState.Reset();
        Host = HeadlessHost.Create(seed, dataPath);
        Host.FrameDelta = Host.Time.FixedDeltaTime;
        ServiceContainer.Shared.deploymentSettings = DeploymentSettings.Load([]);
        if (record)
        {
            DependencyTasks.AddTask([ServiceContainer.DependencyTaskName], () =>
            {
                Recorder = new RecordingEventSystem(ServiceContainer.Shared.events!, Host.Time);
                ServiceContainer.Shared.events = Recorder;
            }, 0, null);
        }
        Summary = GamePlay.InstallSummary(Host.Engine, autopilot);
        GamePlay.Start(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public PlaySummary Summary { get; }

    public RecordingEventSystem? Recorder { get; private set; }

    public Autopilot? Autopilot => Summary.GetComponent<Autopilot>();

    public ObstacleSequenceChain? Chain => Host.Engine.FindObjectOfType<ObstacleSequenceChain>();

    public TrackRun? Track => Host.Engine.FindObjectOfType<TrackRun>();

    /// <summary>Plays <paramref name="seconds"/> of simulated time.</summary>
    public void Play(double seconds) => Host.Step((int)Math.Round(seconds / Host.Time.FixedDeltaTime));

    public void Dispose()
    {
        Host.Dispose();
        GameState.Reset();
    }
}
