using Velmora.Engine.Core;

namespace Velmora.Services;

/// <summary>
/// The scene-set objects the container needs. The screen transitions and the sound theme join as their
/// subsystems land.
/// </summary>
public sealed class ServiceContainerDependencies
{
    /// <summary>The coin object template used by the collectibles placers.</summary>
    public Template? temporaryCoinTemplate;
}
