using Velmora.Engine.Core;

namespace Velmora.Events;

/// <summary>One reaction of a <see cref="MarkerHitEventListener"/>, for hits with min ≤ value &lt; max.</summary>
public sealed class MarkerHitListener
{
    public float markerHitTriggerMin;
    public float markerHitTriggerMax;

    public SceneEvent OnEvent { get; set; } = new();

    public bool Matches(float value) => markerHitTriggerMin <= value && value < markerHitTriggerMax;
}
