using Velmora.Engine.Core;

namespace Velmora;

/// <summary>
/// Marks the root object of a placed obstacle; its solid boxes are its children. When it starts, it gives the
/// obstacle its fly-over column and its close-contact volumes. A pooled obstacle keeps them: parked with it, they
/// are off until it is equipped again at its next place, where they are fitted to its boxes as it now stands, at
/// the moment a fresh obstacle would build its own.
/// </summary>
public sealed class Obstacle : Behaviour
{
    private readonly List<PlayerFlyCloseDetector> closeDetectors = [];
    private PlayerFlyThroughDetector? flyThroughDetector;
    private bool refitDue;

    /// <summary>Switches the obstacle's detectors and itself off, for the object pool: it comes back without detectors until it is equipped.</summary>
    public void Park()
    {
        flyThroughDetector?.GameObject.SetActive(false);
        foreach (PlayerFlyCloseDetector detector in closeDetectors)
        {
            detector.GameObject.SetActive(false);
        }
        refitDue = false;
        Enabled = false;
    }

    protected override void Start()
    {
        PlayerFlyThroughDetector.Build(GameObject);
        PlayerFlyCloseDetector.Build(GameObject);
        flyThroughDetector = GameObject.GetComponentInChildren<PlayerFlyThroughDetector>();
        GameObject.CollectInChildren(closeDetectors);
    }

    // Equipped again after a park: its detectors come back in its first update, as a fresh one's are built in its start.
    protected override void OnEnable() => refitDue = flyThroughDetector is not null || closeDetectors.Count > 0;

    protected override void Update()
    {
        if (!refitDue)
        {
            return;
        }
        refitDue = false;
        if (flyThroughDetector is not null)
        {
            flyThroughDetector.GameObject.SetActive(true);
            PlayerFlyThroughDetector.Fit(GameObject, flyThroughDetector.GameObject);
        }
        foreach (PlayerFlyCloseDetector detector in closeDetectors)
        {
            detector.GameObject.SetActive(true);
            detector.Fit();
        }
    }
}
