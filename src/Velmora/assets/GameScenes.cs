using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Assets;
using Velmora.Audio;
using Velmora.Engine.Audio;
using Velmora.Services;

namespace Velmora;

/// <summary>The game's scenes, registered with a host's scene manager. The bootstrap scene is loaded first.</summary>
public static class GameScenes
{
    public const string Bootstrap = "Bootstrap";

    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.Register(Bootstrap, _ => BuildBootstrap(host));
    }

    /// <summary>
    /// The start-up component with what it hands the container (the screen transitions, the two sound themes and
    /// the coin), the ambience manager, the player of the UI's sounds and the game's screens, kept with it across scenes.
    /// </summary>
    public static readonly Template Services = new("ServicesInitializer", BuildServices);

    private static void BuildBootstrap(EngineHost host) => host.Instantiate(Services);

    private static void BuildServices(GameObject root)
    {
        // Synthesising a theme's sounds is the longest part of start-up; the second theme is made on a worker
        // meanwhile (the synthesis is pure, and the theme's first reader waits for it if it is not done yet).
        _ = Task.Run(() => SynthSoundsThemes.Soft);
        var dependencies = new ServiceContainerDependencies
        {
            soundsTheme = SynthSoundsThemes.Arcade,
            softSoundsTheme = SynthSoundsThemes.Soft,
            temporaryCoinTemplate = CoinTemplate.Coin,
        };
        ScreenTransitions.Build(root.Transform, dependencies);
        Ambience.Build(root.Transform);
        root.AddComponent<ServicesInitializer>().dependencies = dependencies;
        var uiSounds = new GameObject("UI Sounds");
        uiSounds.Transform.SetParent(root.Transform, worldPositionStays: false);
        UISFXMapper mapper = uiSounds.AddComponent<UISFXMapper>();
        mapper.audioSource = uiSounds.AddComponent<AudioSource>();
        mapper.audioSource.playOnAwake = false;
        root.Host.Instantiate(GameScreens.Screens, root.Transform);
        root.Host.Instantiate(GameScreens.TransitionKeys, root.Transform);
    }
}
