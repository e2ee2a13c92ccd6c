using Velmora.Services;

namespace Velmora.Desktop;

/// <summary>Tells the host's loop when the game's first run begins, once the services exist.</summary>
internal static class FirstRun
{
    public static void WhenBegun(Action begun)
    {
        ArgumentNullException.ThrowIfNull(begun);
        DependencyTasks.AddTask([ServiceContainer.DependencyTaskName], () =>
        {
            RunSessionManager sessions = ServiceContainer.Shared.runSessionManager!;
            void OnNewSession(RunSession? previous, RunSession session)
            {
                sessions.OnNewSession -= OnNewSession;
                session.OnBegin += _ => begun();
            }
            sessions.OnNewSession += OnNewSession;
        }, 0, null);
    }
}
