using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Services;

/// <summary>
/// How far the player has run on the ground plane since the counter was enabled, the world's moves back towards
/// its origin taken out.
/// </summary>
public sealed class DistanceCounter : IActivable
{
    private readonly GameObject player;
    private bool isEnabled;
    private Vector3 beginPoint;
    private Vector3 beginOrigin;

    public DistanceCounter(GameObject player)
    {
        this.player = player ?? throw new ArgumentNullException(nameof(player));
    }

    /// <summary>
    /// Metres from the begin point with the height ignored, computed on every read, enabled or not; 0 once the
    /// player object is gone.
    /// </summary>
    public float Distance
    {
        get
        {
            if (player.IsDestroyed)
            {
                return 0;
            }
            // The begin point where it is now: moved with the world by every shift since it was taken.
            Vector3 begin = beginPoint + (player.Host.Origin.Offset - beginOrigin);
            Vector3 offset = player.Transform.Position - begin;
            return MathF.Sqrt((offset.X * offset.X) + (offset.Z * offset.Z));
        }
    }

    public void Enable()
    {
        if (isEnabled)
        {
            return;
        }
        isEnabled = true;
        beginPoint = player.Transform.Position;
        beginOrigin = player.Host.Origin.Offset;
    }

    /// <summary>Keeps the begin point; a later enable takes a new one.</summary>
    public void Disable() => isEnabled = false;
}
