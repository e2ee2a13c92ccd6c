using Velmora.Engine.Core;

namespace Velmora;

/// <summary>Shows or hides a scene object by the platform the game runs on (values of Application.PlatformName).</summary>
public sealed class SystemDependentActivator : Behaviour
{
    public Filter FilterMode { get; set; }

    public List<string> FilteredValues { get; set; } = [];

    public GameObject? Target { get; set; }

    protected override void OnEnable()
    {
        if (Target is null || Target.IsDestroyed)
        {
            return;
        }
        bool listed = FilteredValues.Contains(Host.Application.PlatformName);
        Target.SetActive(FilterMode == Filter.Whitelist ? listed : !listed);
    }
}
