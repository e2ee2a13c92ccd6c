using Velmora.Engine.Core;

namespace Velmora;

/// <summary>
/// Marks the root object of a placed obstacle; its solid boxes are its children. When it starts, it gives the
/// obstacle its fly-over column and its close-contact volumes.
/// </summary>
public sealed class Obstacle : Behaviour
{
    protected override void Start()
    {
        PlayerFlyThroughDetector.Build(GameObject);
        PlayerFlyCloseDetector.Build(GameObject);
    }
}
