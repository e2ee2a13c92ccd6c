using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora;

/// <summary>
/// Roadside pieces that leapfrog ahead of the camera: a piece that falls more than <see cref="behind"/> units
/// behind it moves forward by <see cref="span"/>, so a fixed set of pieces lines an endless track.
/// </summary>
public sealed class TrackScenery : Behaviour
{
    public Transform? follow;
    public float span = 180f;
    public float behind = 20f;

    private readonly List<Transform> pieces = [];

    protected override void Start()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            pieces.Add(Transform.GetChild(i));
        }
    }

    protected override void Update()
    {
        if (follow is null || follow.IsDestroyed)
        {
            return;
        }
        float limit = follow.Position.Z - behind;
        foreach (Transform piece in pieces)
        {
            Vector3 position = piece.LocalPosition;
            while (position.Z < limit)
            {
                position.Z += span;
            }
            piece.LocalPosition = position;
        }
    }
}
