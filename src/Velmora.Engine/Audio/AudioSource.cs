using Velmora.Engine.Core;

namespace Velmora.Engine.Audio;

/// <summary>
/// Plays clips on the host's audio backend: one main clip (<see cref="Play"/>, looping or not) plus any number of
/// layered one-shots that leave the main clip alone. Volume and pitch changes reach the main clip within the
/// frame; one-shots keep the volume and pitch they started with. Disabling or destroying the source stops it all.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Lowest pitch a backend is asked for; pitch 0 or below would never end.</summary>
    public const float MinimumPitch = 0.01f;

    public AudioClip? clip;

    /// <summary>0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Speed factor: 2 plays an octave up in half the time.</summary>
    public float pitch = 1f;

    /// <summary>Read when the main clip starts.</summary>
    public bool loop;

    /// <summary>Starts the clip each time the source becomes enabled and active.</summary>
    public bool playOnAwake = true;

    // Room for a few overlapping one-shots from the start, so the first plays of a run grow nothing.
    private readonly List<AudioVoice> oneShots = new(4);
    private AudioVoice voice;
    private AudioClip? voiceClip;
    private bool paused;
    private float appliedVolume;
    private float appliedPitch;

    /// <summary>The main clip is playing and not paused; one-shots do not count.</summary>
    public bool IsPlaying => !voice.IsNone && Host.Audio.IsPlaying(voice);

    public bool IsPaused => paused;

    /// <summary>Starts the clip from its beginning, or resumes it when it was paused.</summary>
    public void Play()
    {
        if (paused && ReferenceEquals(voiceClip, clip))
        {
            UnPause();
            return;
        }
        StopMain();
        if (clip is null || !CanPlay(clip))
        {
            return;
        }
        appliedVolume = Volume;
        appliedPitch = Pitch;
        voice = Host.Audio.Play(clip, appliedVolume, appliedPitch, loop);
        voiceClip = clip;
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (AudioVoice shot in oneShots)
        {
            Host.Audio.Stop(shot);
        }
        oneShots.Clear();
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            Host.Audio.Pause(voice);
            paused = true;
        }
    }

    public void UnPause()
    {
        if (paused)
        {
            Host.Audio.Resume(voice);
            paused = false;
        }
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume × <paramref name="volumeScale"/> and its pitch.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f) => PlayOneShot(oneShot, volumeScale, Pitch);

    /// <summary>
    /// Plays a clip once over whatever the source plays, at the source's volume × <paramref name="volumeScale"/>
    /// and a pitch of its own, leaving the source's pitch, and so its main clip, untouched.
    /// </summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale, float pitch)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!CanPlay(oneShot))
        {
            return;
        }
        ForgetEndedOneShots();
        oneShots.Add(Host.Audio.Play(oneShot, Volume * volumeScale, Math.Max(MinimumPitch, pitch), loop: false));
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected internal override void LateUpdate()
    {
        if (voice.IsNone)
        {
            return;
        }
        if (Volume != appliedVolume)
        {
            appliedVolume = Volume;
            Host.Audio.SetVolume(voice, appliedVolume);
        }
        if (Pitch != appliedPitch)
        {
            appliedPitch = Pitch;
            Host.Audio.SetPitch(voice, appliedPitch);
        }
    }

    protected internal override void OnDisable() => Stop();

    private float Volume => Math.Clamp(volume, 0f, 1f);

    private float Pitch => Math.Max(MinimumPitch, pitch);

    private void ForgetEndedOneShots()
    {
        int kept = 0;
        for (int i = 0; i < oneShots.Count; i++)
        {
            if (Host.Audio.IsPlaying(oneShots[i]))
            {
                oneShots[kept++] = oneShots[i];
            }
        }
        oneShots.RemoveRange(kept, oneShots.Count - kept);
    }

    private bool CanPlay(AudioClip requested)
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }
        Host.Logger.Warning($"Audio source on '{GameObject.Name}' cannot play '{requested.Name}' while disabled.");
        return false;
    }

    private void StopMain()
    {
        Host.Audio.Stop(voice);
        voice = AudioVoice.None;
        voiceClip = null;
        paused = false;
    }
}
