namespace Velmora.Events;

/// <summary>A bus payload; the bus sets its name on every emit.</summary>
public interface IEvent
{
    string EventName { get; set; }
}
