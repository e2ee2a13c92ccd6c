using Velmora.Audio;
using Velmora.Engine.Core;
using Velmora.UI.Transitions;

namespace Velmora.Services;

/// <summary>The scene-set objects the container needs.</summary>
public sealed class ServiceContainerDependencies
{
    public BaseTransition? smoothTransition;
    public BaseTransition? clipTransition;
    public BaseTransition? slowClipTransition;

    /// <summary>The sounds the game starts with.</summary>
    public SoundsTheme? soundsTheme;

    /// <summary>The softer sounds the player can choose in the settings instead.</summary>
    public SoundsTheme? softSoundsTheme;

    /// <summary>The coin object template used by the collectibles placers.</summary>
    public Template? temporaryCoinTemplate;
}
