using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Services;

namespace Velmora.Audio;

/// <summary>
/// Gives an ambience manager's sounds the clips of the current sound theme, so that swapping the theme swaps the
/// ambience with every other sound: each mapping names an ambience event and the theme's sound for it. A loop
/// already playing plays on; the next one takes the new clip. It waits for the services when it starts first.
/// </summary>
public sealed class AmbienceThemeSetter : Behaviour
{
    public AmbienceManager? ambience;
    public List<Mapping> mappings = [];

    private readonly Action<SoundsTheme?> apply;
    private DefaultAudioManager? audioManager;

    public AmbienceThemeSetter()
    {
        apply = _ => Apply();
    }

    protected override void OnEnable() => DependencyTasks.AddTask([ServiceContainer.DependencyTaskName], Attach, 0, null);

    protected override void OnDisable()
    {
        if (audioManager is not null)
        {
            audioManager.OnThemeChanged -= apply;
            audioManager = null;
        }
    }

    private void Attach()
    {
        if (!IsActiveAndEnabled || audioManager is not null || ServiceContainer.Shared.audioManager is not DefaultAudioManager manager)
        {
            return;
        }
        audioManager = manager;
        audioManager.OnThemeChanged += apply;
        Apply();
    }

    private void Apply()
    {
        if (ambience is null || audioManager is null)
        {
            return;
        }
        foreach (Mapping mapping in mappings)
        {
            AudioClipSettings? variant = audioManager.FirstVariant(mapping.soundName);
            foreach (AmbienceSound sound in ambience.sounds)
            {
                if (sound.eventName == mapping.ambienceEvent)
                {
                    sound.clip = variant?.clip;
                    sound.volume = variant?.volume ?? 0f;
                }
            }
        }
    }

    /// <summary>An ambience event and the theme's sound it plays.</summary>
    public sealed class Mapping
    {
        public string ambienceEvent = "";
        public string soundName = "";
    }
}
