using Velmora.Engine.Hosting;
using Velmora.Events;
using Velmora.Services;
using Velmora.Tests.Session;

namespace Velmora.Tests.UI;

/// <summary>
/// A running character with a begun session, and the screens' collaborators scripted: popups, the clip transition
/// and the scene shuffler write to one <see cref="Log"/>, with the UI messages sent.
/// </summary>
internal sealed class RunFlowFixture : IDisposable
{
    public RunFlowFixture()
    {
        Clip = new Engine.Core.GameObject("Clip", Host.Engine).AddComponent<GateTransition>();
        Clip.calls = Log;
        Shuffler = new ScriptedShuffler(Log);
        Sessions = new RunSessionManager(Leaderboard, Popups, Bus);
        Session = Sessions.InitializeNewSession(Runner.Player);
        Session.Begin();
        Session.OnEnd += _ => Log.Add("ended");
        Host.Engine.UIEvents.SubscribeAll(message => Log.Add(message));
    }

    public RunnerFixture Runner { get; } = new();

    public HeadlessHost Host => Runner.Host;

    public List<string> Log { get; } = [];

    public ScriptedPopups Popups { get; } = new();

    public InMemoryLeaderboardHandler Leaderboard { get; } = new();

    public DefaultEventSystem Bus { get; } = new();

    public GateTransition Clip { get; }

    public ScriptedShuffler Shuffler { get; }

    public RunSessionManager Sessions { get; }

    public RunSession Session { get; }

    public void Dispose() => Runner.Dispose();
}
