using Velmora.Engine.Core;
using Velmora.UI.Transitions;

namespace Velmora.Services;

/// <summary>The scene-set objects the container needs. The sound theme joins as its subsystem lands.</summary>
public sealed class ServiceContainerDependencies
{
    public BaseTransition? smoothTransition;
    public BaseTransition? clipTransition;
    public BaseTransition? slowClipTransition;

    /// <summary>The coin object template used by the collectibles placers.</summary>
    public Template? temporaryCoinTemplate;
}
