namespace Velmora.Events;

/// <summary>A payload that carries only its name; the bus creates one when an emitter passes none.</summary>
public class BaseEvent : IEvent
{
    public string EventName { get; set; } = "";
}
