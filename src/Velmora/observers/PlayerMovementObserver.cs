using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Events;
using Velmora.ObstacleSequenceCanvas;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// Records the character's path during each single jump and hands its shape to the canvas builder as the jump
/// stamp. A jump in the air, a heavy landing or the end of the run throws the recording away.
/// </summary>
public sealed class PlayerMovementObserver : Behaviour, IWorldShiftReceiver
{
    public ThirdPersonCharacter? player;
    public MovementSaver? currentSaver;

    private readonly Action onJump;
    private readonly Action onLand;
    private readonly Action cancel;
    private ThirdPersonCharacter? listenedTo;
    private IDisposable? gameOver;

    public PlayerMovementObserver()
    {
        onJump = OnJump;
        onLand = OnLand;
        cancel = Cancel;
    }

    /// <summary>A jump recorded across a shift keeps its shape: the points taken so far move with the world.</summary>
    public void OnWorldShifted(Vector3 offset)
    {
        if (currentSaver is null)
        {
            return;
        }
        List<Vector3> points = currentSaver.savedPoints;
        for (int i = 0; i < points.Count; i++)
        {
            points[i] += offset;
        }
    }

    protected override void OnEnable()
    {
        if (player is null)
        {
            return;
        }
        listenedTo = player;
        listenedTo.onJump.AddListener(onJump);
        listenedTo.onLand.AddListener(onLand);
        listenedTo.onHeavyLand.AddListener(cancel);
        gameOver = Host.UIEvents.Subscribe(UIGameEvents.GameOver, cancel);
    }

    protected override void OnDisable()
    {
        if (listenedTo is not null)
        {
            listenedTo.onJump.RemoveListener(onJump);
            listenedTo.onLand.RemoveListener(onLand);
            listenedTo.onHeavyLand.RemoveListener(cancel);
            listenedTo = null;
        }
        gameOver?.Dispose();
        gameOver = null;
    }

    private void OnJump()
    {
        if (currentSaver is not null)
        {
            // A jump in the air: this flight is no single jump.
            Cancel();
            return;
        }
        currentSaver = new MovementSaver(player!.GameObject);
        currentSaver.Start();
    }

    private void OnLand()
    {
        if (currentSaver is null)
        {
            return;
        }
        currentSaver.Stop();
        currentSaver.Reduce(1f);
        if (ServiceContainer.Shared.canvasBuilder is { } builder && currentSaver.savedPoints.Count > 0)
        {
            var stamp = new Stamp(currentSaver.savedPoints, Vector3.UnitY, Vector3.UnitZ)
            {
                specialPoints = [new Point(Vector2.Zero, PointType.Jump)],
            };
            builder.jumpStamp = stamp;
        }
        currentSaver = null;
    }

    private void Cancel()
    {
        currentSaver?.Stop();
        currentSaver = null;
    }
}
