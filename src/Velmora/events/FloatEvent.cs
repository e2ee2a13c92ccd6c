namespace Velmora.Events;

/// <summary>An event with one value, such as the distance of a marker hit.</summary>
public class FloatEvent : BaseEvent
{
    public float value;
}
