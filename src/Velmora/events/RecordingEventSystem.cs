using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using Velmora.Engine.Timing;

namespace Velmora.Events;

/// <summary>
/// A bus that keeps a record of every emit (frame, name, payload summary) and otherwise passes everything to the
/// bus it wraps. Two plays of one seed must leave the same record, frame for frame. The summary is taken before
/// the handlers run, so it shows what the emitter sent.
/// </summary>
public sealed class RecordingEventSystem(IEventSystem inner, Time time) : IEventSystem
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> payloadFields = new();
    private readonly List<BusRecord> records = [];

    public IReadOnlyList<BusRecord> Records => records;

    public void Emit(string eventName, IEvent? content, object? sender)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        records.Add(new BusRecord(time.FrameCount, eventName, Summary(content)));
        inner.Emit(eventName, content, sender);
    }

    public void Subscribe(string eventName, Action<IEvent> handler, object? fromSender) => inner.Subscribe(eventName, handler, fromSender);

    public void Dispose(string eventName, Action<IEvent> handler) => inner.Dispose(eventName, handler);

    /// <summary>The payload's type and its public fields, numbers in the invariant culture: "FloatEvent(value=2.5)".</summary>
    public static string Summary(IEvent? content)
    {
        if (content is null)
        {
            return "";
        }
        Type type = content.GetType();
        FieldInfo[] fields = payloadFields.GetOrAdd(type, static t => t.GetFields(BindingFlags.Public | BindingFlags.Instance));
        var text = new StringBuilder(type.Name).Append('(');
        for (int i = 0; i < fields.Length; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }
            text.Append(fields[i].Name).Append('=').Append(Convert.ToString(fields[i].GetValue(content), CultureInfo.InvariantCulture));
        }
        return text.Append(')').ToString();
    }
}
