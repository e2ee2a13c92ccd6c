namespace Velmora.Events;

/// <summary>One emit as the recording bus saw it: the frame, the event name and what the payload carried.</summary>
public readonly record struct BusRecord(long Frame, string Name, string Payload)
{
    public override string ToString() => Payload.Length == 0 ? $"{Frame} {Name}" : $"{Frame} {Name} {Payload}";
}
