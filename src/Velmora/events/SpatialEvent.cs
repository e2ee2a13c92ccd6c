using System.Numerics;

namespace Velmora.Events;

/// <summary>An event at a world position.</summary>
public class SpatialEvent : BaseEvent
{
    public Vector3 position;
}
