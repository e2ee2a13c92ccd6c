/*
 * Formats each event as text the moment it is sent, so tests compare plain strings; user
 * properties are dropped, and set-up is complete at once.
 */
using Velmora.Services.Analytics;

namespace Velmora.Tests.Analytics;

/// <summary>Keeps every event sent, as "name: parameter=value, ...".</summary>
internal sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<string> events = [];

    public Task InitializeAsync() => Task.CompletedTask;

    public void SendEvent(Event e) => events.Add($"{e.Name}: {string.Join(", ", e.Parameters.Select(p => $"{p.Name}={p.Value}"))}");

    public void SetUserProperty(UserProperty p)
    {
    }
}
