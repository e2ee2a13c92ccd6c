using System.Numerics;

namespace Velmora.Engine.Core;

/// <summary>
/// A component that keeps world positions of its own, beyond its transform: told when the world origin moves, so
/// what it keeps moves with everything else.
/// </summary>
public interface IWorldShiftReceiver
{
    /// <summary>
    /// Every world position has moved by <paramref name="offset"/>: the transforms have already, what the component
    /// keeps must now. Called between frames, enabled or not, for every component of the loaded scenes.
    /// </summary>
    void OnWorldShifted(Vector3 offset);
}
