using Velmora.Engine.Core;

namespace Velmora;

/// <summary>Marks the tall trigger volume above an obstacle: the character leaving it in the air has flown over the obstacle.</summary>
public sealed class PlayerFlyThroughDetector : Behaviour
{
}
