using Velmora.Engine.Hosting;
using Velmora.Events;
using Velmora.Services;
using Velmora.Tests.Content;
using Velmora.Utils;

namespace Velmora.Tests.Generation;

/// <summary>
/// The whole game on a headless host, as the executable plays it on the content it ships: the bootstrap, whose
/// screens load the gameplay scene by address and show the menu, with the play summary and, unless told
/// otherwise, the autopilot. Frames are one fixed step long. With <paramref name="record"/>, every bus emit is
/// recorded from the moment the services exist. With <paramref name="autopilotStint"/> the autopilot lets the character
/// crash after that many seconds of each stretch of running. The data folder is a fresh one unless given, so every run is a
/// first launch.
/// </summary>
internal sealed class PlayedGame : IDisposable
{
    public PlayedGame(ShippedContent content, int seed, bool autopilot = true, bool record = false, string? dataPath = null, float autopilotStint = float.PositiveInfinity)
    {
        GameState.Reset();
        Host = HeadlessHost.Create(seed, dataPath);
        Host.FrameDelta = Host.Time.FixedDeltaTime;
        ServiceContainer.Shared.deploymentSettings = DeploymentSettings.Load(["--Content:Origin=" + content.Origin, "--Content:Bucket=" + ShippedContent.Bucket]);
        if (record)
        {
            DependencyTasks.AddTask([ServiceContainer.DependencyTaskName], () =>
            {
                Recorder = new RecordingEventSystem(ServiceContainer.Shared.events!, Host.Time);
                ServiceContainer.Shared.events = Recorder;
            }, 0, null);
        }
        Summary = GamePlay.InstallSummary(Host.Engine, autopilot, autopilotStint);
        GamePlay.Start(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public PlaySummary Summary { get; }

    public RecordingEventSystem? Recorder { get; private set; }

    public Autopilot? Autopilot => Summary.GetComponent<Autopilot>();

    public ObstacleSequenceChain? Chain => Host.Engine.FindObjectOfType<ObstacleSequenceChain>();

    public TrackRun? Track => Host.Engine.FindObjectOfType<TrackRun>();

    /// <summary>
    /// Plays <paramref name="seconds"/> of simulated time; while the content system reads files off the main
    /// thread with nothing else to do, it waits for them rather than stepping on, as the headless executable does.
    /// </summary>
    public Task PlayAsync(double seconds)
    {
        int frames = (int)Math.Round(seconds / Host.Time.FixedDeltaTime);
        long until = Host.Time.FrameCount + frames;
        return Host.StepUntilAsync(() => Host.Time.FrameCount >= until, frames);
    }

    public void Dispose()
    {
        Host.Dispose();
        GameState.Reset();
    }
}
