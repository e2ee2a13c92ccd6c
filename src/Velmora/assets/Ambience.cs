using Velmora.Audio;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.RageLevels;

namespace Velmora.Assets;

/// <summary>
/// The game's ambience: a manager that lives with the services across scenes and loops the sound theme's running
/// ambience during a run, heard from the object that carries the scene's <see cref="AmbienceManagerPlayerSetter"/>.
/// </summary>
public static class Ambience
{
    /// <summary>Builds the ambience manager below <paramref name="parent"/>.</summary>
    public static AmbienceManager Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var holder = new GameObject("Ambience", parent.GameObject.Host);
        holder.Transform.SetParent(parent, worldPositionStays: false);
        AmbienceManager manager = holder.AddComponent<AmbienceManager>();
        manager.sounds = [new AmbienceSound { eventName = GameplayAmbienceEventsSetter.RunningAmbience }];
        AmbienceThemeSetter themed = holder.AddComponent<AmbienceThemeSetter>();
        themed.ambience = manager;
        themed.mappings = [new AmbienceThemeSetter.Mapping { ambienceEvent = GameplayAmbienceEventsSetter.RunningAmbience, soundName = SoundsConstants.RunningAmbience }];
        return manager;
    }
}
