using Velmora.Engine.Core;

namespace Velmora;

/// <summary>
/// One obstacle sequence laid out on the track. The character's motor reports the sequence whose trigger volume
/// it is inside; what a sequence holds and how it is built is the obstacle generation's business.
/// </summary>
public sealed class ObstacleSequence : Behaviour
{
}
