using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.RageLevels;

namespace Velmora.Assets;

/// <summary>
/// The game's ambience: a manager that lives with the services across scenes and the "running" sound it loops
/// during a run, heard from the object that carries the scene's <see cref="AmbienceManagerPlayerSetter"/>.
/// </summary>
public static class Ambience
{
    public const string RunningClipName = "running-ambience";
    public const float RunningVolume = 0.6f;

    /// <summary>Seconds of the running loop; the drone's frequencies fit it in whole cycles, so the loop has no seam.</summary>
    public const float RunningLoopSeconds = 4f;

    /// <summary>Builds the ambience manager below <paramref name="parent"/>.</summary>
    public static AmbienceManager Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var holder = new GameObject("Ambience", parent.GameObject.Host);
        holder.Transform.SetParent(parent, worldPositionStays: false);
        AmbienceManager manager = holder.AddComponent<AmbienceManager>();
        manager.sounds = [new AmbienceSound { eventName = GameplayAmbienceEventsSetter.RunningAmbience, clip = Running(), volume = RunningVolume }];
        return manager;
    }

    /// <summary>Wind rushing past a runner: a soft noise bed with two gusts over a low drone and its fifth.</summary>
    public static AudioClip Running()
    {
        var gust = new Envelope(0.6f, 0.2f, 0.8f, 0.6f);
        return AudioClip.Synthesize(RunningClipName,
        [
            new SynthNote { waveform = Waveform.Noise, frequency = 1f, duration = RunningLoopSeconds, volume = 0.05f },
            new SynthNote { waveform = Waveform.Noise, frequency = 1f, start = 0.3f, duration = 1f, volume = 0.06f, envelope = gust },
            new SynthNote { waveform = Waveform.Noise, frequency = 1f, start = 2.2f, duration = 1f, volume = 0.05f, envelope = gust },
            new SynthNote { waveform = Waveform.Triangle, frequency = 55f, duration = RunningLoopSeconds, volume = 0.12f },
            new SynthNote { waveform = Waveform.Sine, frequency = 82.5f, duration = RunningLoopSeconds, volume = 0.06f },
        ]);
    }
}
