using Velmora.Engine.Core;

namespace Velmora;

/// <summary>Marks a trigger volume a little larger than a solid box of an obstacle: the character entering it in the air came close.</summary>
public sealed class PlayerFlyCloseDetector : Behaviour
{
}
