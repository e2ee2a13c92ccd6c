using System.Globalization;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;
using Velmora.ObstacleSequenceCanvas;

namespace Velmora;

/// <summary>Records an object's world position at every physics step while it runs.</summary>
public sealed class MovementSaver(GameObject gameObject)
{
    public readonly GameObject gameObject = gameObject ?? throw new ArgumentNullException(nameof(gameObject));
    public ScheduledCall? currentObserver;
    public List<Vector3> savedPoints = [];

    /// <summary>Starts recording; false when it is recording already.</summary>
    public bool Start()
    {
        if (currentObserver is { IsDone: false })
        {
            return false;
        }
        currentObserver = gameObject.Host.Scheduler.EveryFixedStep(Record, gameObject);
        return true;
    }

    /// <summary>Stops recording; false when it was not recording.</summary>
    public bool Stop()
    {
        if (currentObserver is not { IsDone: false } running)
        {
            return false;
        }
        running.Abort();
        return true;
    }

    /// <summary>Thins the recording to points at least <paramref name="minimumDistanceBetweenPoints"/> apart.</summary>
    public void Reduce(float minimumDistanceBetweenPoints)
    {
        Log.Info(CultureInfo.InvariantCulture, $"Points count: {savedPoints.Count}");
        savedPoints = CanvasBuilder.Reduce(savedPoints, minimumDistanceBetweenPoints);
        Log.Info(CultureInfo.InvariantCulture, $"Points count after reduce: {savedPoints.Count}");
    }

    private void Record()
    {
        if (!gameObject.IsDestroyed)
        {
            savedPoints.Add(gameObject.Transform.Position);
        }
    }
}
