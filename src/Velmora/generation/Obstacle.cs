using Velmora.Engine.Core;

namespace Velmora;

/// <summary>Marks the root object of an obstacle; its solid boxes and detector volumes are its children.</summary>
public sealed class Obstacle : Behaviour
{
}
