/*
 * Turns the engine's play requests into raylib sounds and music streams, held in a list of voices
 * that grows on demand. Play gets the clip's loaded audio, takes a free voice of that clip or adds
 * one, and returns the voice's slot and generation as a handle. The other calls resolve that
 * handle through Find, and do nothing once the voice was stopped or given to a later play. Without
 * a device none of this state is used and calls go to the fallback instead. Dispose releases
 * voices first, then clip audio, then the device.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine.Audio;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;
using static Raylib_cs.Raylib;

namespace Velmora.Desktop;

/// <summary>
/// Plays clips through raylib's audio device. Without a device it hands every call to a silent backend, since
/// raylib's calls on sounds that failed to load are unreliable (an alias of one crashes the process). One-shots
/// are sounds: the clip's own sound first, then aliases of it for overlapping plays. Loops are music streams
/// decoded from a WAV copy of the clip in native memory, so they wrap without a gap; <see cref="Update"/> must run
/// once a frame to feed them.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly Logger logger;
    /// <summary>
    /// Set exactly when the device did not open, so the null test in each public call picks the
    /// path.
    /// </summary>
    private readonly SilentAudioBackend? fallback;
    /// <summary>
    /// Clips that failed to load keep an entry too, so the load is not retried and the warning is
    /// not repeated on every play.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipAudio> clips = [];
    /// <summary>
    /// A handle's slot is an index into this list, so voices are reused in place and not removed
    /// before Dispose.
    /// </summary>
    private readonly List<Voice> voices = [];
    /// <summary>
    /// One counter for all voices, raised before use: the first play gets 1, and no two plays share
    /// a number until it wraps.
    /// </summary>
    private int generations;
    private bool disposed;

    /// <summary>Opens the audio device; call once, after the window exists.</summary>
    public RaylibAudioBackend(Time time, Logger logger)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(logger);
        this.logger = logger;
        InitAudioDevice();
        IsDeviceReady = IsAudioDeviceReady();
        if (!IsDeviceReady)
        {
            logger.Warning("No audio device could be opened; the game runs without sound.");
            fallback = new SilentAudioBackend(time);
        }
    }

    public bool IsDeviceReady { get; }

    /// <summary>Feeds the playing loops; call once a frame.</summary>
    public void Update()
    {
        if (fallback is not null)
        {
            return;
        }
        foreach (Voice voice in voices)
        {
            if (voice.isMusic && voice.active && !voice.paused)
            {
                UpdateMusicStream(voice.music);
            }
        }
    }

    /// <summary>
    /// Converts the samples ahead of the first Play; a loop's WAV copy and stream are still made
    /// when the clip is first looped.
    /// </summary>
    public void Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (fallback is not null)
        {
            fallback.Load(clip);
            return;
        }
        Clip(clip);
    }

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (fallback is not null)
        {
            return fallback.Play(clip, volume, pitch, loop);
        }
        ClipAudio audio = Clip(clip);
        // Checked for loops as well, so an empty or unloadable clip gives no voice either way.
        if (!audio.valid)
        {
            return AudioVoice.None;
        }
        int slot = loop ? FreeMusic(clip, audio) : FreeSound(clip, audio);
        if (slot < 0)
        {
            return AudioVoice.None;
        }
        Voice voice = voices[slot];
        // The new number makes handles from the slot's earlier play stale.
        voice.generation = ++generations;
        voice.active = true;
        voice.paused = false;
        // Applied before the start because a reused voice still has its last play's settings. A
        // volume of 1.5 becomes 1, and pitch is held at the minimum or above.
        Apply(voice, Math.Clamp(volume, 0f, 1f), Math.Max(AudioSource.MinimumPitch, pitch));
        if (voice.isMusic)
        {
            PlayMusicStream(voice.music);
        }
        else
        {
            PlaySound(voice.sound);
        }
        return new AudioVoice(slot, voice.generation);
    }

    public void Stop(AudioVoice voice)
    {
        if (fallback is not null)
        {
            fallback.Stop(voice);
        }
        else if (Find(voice) is { } found)
        {
            if (found.isMusic)
            {
                StopMusicStream(found.music);
            }
            else
            {
                StopSound(found.sound);
            }
            // Frees the slot and makes the handle stale, so a stopped voice cannot be resumed; it
            // has to be played again.
            found.active = false;
            found.paused = false;
        }
    }

    /// <summary>
    /// A one-shot that has already run out is left alone: marked as paused, it would count as taken
    /// and hold its slot until resumed or stopped.
    /// </summary>
    public void Pause(AudioVoice voice)
    {
        if (fallback is not null)
        {
            fallback.Pause(voice);
        }
        else if (Find(voice) is { paused: false } found && IsPlaying(found))
        {
            if (found.isMusic)
            {
                PauseMusicStream(found.music);
            }
            else
            {
                PauseSound(found.sound);
            }
            found.paused = true;
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (fallback is not null)
        {
            fallback.Resume(voice);
        }
        else if (Find(voice) is { paused: true } found)
        {
            if (found.isMusic)
            {
                ResumeMusicStream(found.music);
            }
            else
            {
                ResumeSound(found.sound);
            }
            found.paused = false;
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (fallback is not null)
        {
            fallback.SetVolume(voice, volume);
        }
        else if (Find(voice) is { } found)
        {
            // The stored pitch is passed back in, so only the volume changes.
            Apply(found, Math.Clamp(volume, 0f, 1f), found.pitch);
        }
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (fallback is not null)
        {
            fallback.SetPitch(voice, pitch);
        }
        else if (Find(voice) is { } found)
        {
            Apply(found, found.volume, Math.Max(AudioSource.MinimumPitch, pitch));
        }
    }

    public bool IsPlaying(AudioVoice voice)
    {
        if (fallback is not null)
        {
            return fallback.IsPlaying(voice);
        }
        // A paused voice reports false here although its handle is still good for Resume.
        return Find(voice) is { paused: false } found && IsPlaying(found);
    }

    /// <summary>Unloads every sound and stream, then closes the device.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (fallback is not null)
        {
            fallback.Dispose();
            return;
        }
        // Aliases and streams go before the sounds and memory they read from.
        foreach (Voice voice in voices)
        {
            if (voice.isMusic)
            {
                UnloadMusicStream(voice.music);
            }
            else if (voice.isAlias)
            {
                UnloadSoundAlias(voice.sound);
            }
        }
        foreach (ClipAudio audio in clips.Values)
        {
            if (audio.valid)
            {
                UnloadSound(audio.sound);
            }
            if (audio.wav is not null)
            {
                NativeMemory.Free(audio.wav);
            }
        }
        voices.Clear();
        clips.Clear();
        CloseAudioDevice();
    }

    /// <summary>
    /// Asks raylib, since the active flag stays true after a one-shot runs out by itself.
    /// </summary>
    private static bool IsPlaying(Voice voice) => voice.isMusic ? IsMusicStreamPlaying(voice.music) : IsSoundPlaying(voice.sound);

    /// <summary>
    /// Remembers both values because SetVolume and SetPitch each change one and reapply the other.
    /// </summary>
    private static void Apply(Voice voice, float volume, float pitch)
    {
        voice.volume = volume;
        voice.pitch = pitch;
        if (voice.isMusic)
        {
            SetMusicVolume(voice.music, volume);
            SetMusicPitch(voice.music, pitch);
        }
        else
        {
            SetSoundVolume(voice.sound, volume);
            SetSoundPitch(voice.sound, pitch);
        }
    }

    /// <summary>
    /// Gives the voice only while the handle still names its current play. If slot 0 was played as
    /// generation 1 and reused as 2, the handle (0, 1) finds null and (0, 2) finds the voice. After
    /// Dispose the list is empty, so the range check turns old handles away.
    /// </summary>
    private Voice? Find(AudioVoice voice)
    {
        if (voice.IsNone || voice.Slot < 0 || voice.Slot >= voices.Count)
        {
            return null;
        }
        Voice found = voices[voice.Slot];
        return found.active && found.generation == voice.Generation ? found : null;
    }

    // A voice is free once it stopped or played out; paused voices stay taken.
    private bool IsFree(Voice voice) => !voice.active || (!voice.paused && !IsPlaying(voice));

    /// <summary>
    /// Returns the slot of a voice ready to play the clip once, or -1. Three overlapping plays use
    /// the clip's own sound and two aliases; a fourth, after they end, reuses the lowest of those
    /// slots.
    /// </summary>
    private int FreeSound(AudioClip clip, ClipAudio audio)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            // The clip must match because a voice's sound is bound to the samples it was made
            // from.
            if (!voices[i].isMusic && ReferenceEquals(voices[i].clip, clip) && IsFree(voices[i]))
            {
                return i;
            }
        }
        bool first = !audio.soundInUse;
        audio.soundInUse = true;
        // The alias shares the clip's samples; it is only made from a sound known to be valid.
        Sound sound = first ? audio.sound : LoadSoundAlias(audio.sound);
        if (!IsSoundValid(sound))
        {
            logger.Warning($"Could not make another voice for '{clip.Name}'.");
            return -1;
        }
        voices.Add(new Voice { clip = clip, sound = sound, isAlias = !first });
        return voices.Count - 1;
    }

    /// <summary>
    /// Overlapping loops of one clip each get a stream, as a stream has a single play position, but
    /// they all decode from the same WAV bytes.
    /// </summary>
    private int FreeMusic(AudioClip clip, ClipAudio audio)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            if (voices[i].isMusic && ReferenceEquals(voices[i].clip, clip) && IsFree(voices[i]))
            {
                return i;
            }
        }
        // Encoded on the clip's first loop only and kept until Dispose frees it.
        if (audio.wav is null)
        {
            audio.wav = WavFile.Encode(clip, out audio.wavLength);
        }
        // raylib chooses the decoder by this file extension, read as a zero-terminated C string.
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        Music music = LoadMusicStreamFromMemory(type, audio.wav, audio.wavLength);
        if (!IsMusicValid(music))
        {
            logger.Warning($"Could not open a loop stream for '{clip.Name}'.");
            return -1;
        }
        // Music is a struct, so the flag must be set before it is copied into the voice.
        music.Looping = true;
        voices.Add(new Voice { clip = clip, music = music, isMusic = true });
        return voices.Count - 1;
    }

    /// <summary>
    /// Returns the clip's entry, loading it on first use; callers must check valid, since a failed
    /// load returns an entry as well.
    /// </summary>
    private ClipAudio Clip(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out ClipAudio? audio))
        {
            return audio;
        }
        audio = new ClipAudio();
        // An empty clip skips raylib, stays invalid and ends in the warning below.
        if (clip.SampleCount > 0)
        {
            // raylib converts and copies the samples, so they need pinning only for this call.
            fixed (float* samples = clip.Samples)
            {
                // The samples are mono floats, hence one channel of 32 bits.
                audio.sound = LoadSoundFromWave(new Wave
                {
                    SampleCount = (uint)clip.SampleCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = samples,
                });
            }
            audio.valid = IsSoundValid(audio.sound);
        }
        if (!audio.valid)
        {
            logger.Warning($"Could not load the sound '{clip.Name}'; it will not play.");
        }
        clips.Add(clip, audio);
        return audio;
    }

    /// <summary>
    /// What all voices of one clip share; a class, so changes made through a lookup reach the
    /// stored entry.
    /// </summary>
    private sealed class ClipAudio
    {
        public Sound sound;
        public bool valid;

        /// <summary>The clip's own sound serves the first voice; later overlapping ones are aliases.</summary>
        public bool soundInUse;

        /// <summary>WAV bytes the clip's loop streams decode from; they must outlive those streams.</summary>
        public byte* wav;
        public int wavLength;
    }

    /// <summary>
    /// One playable slot, tied for its whole life to one clip and to either a sound or a music
    /// stream.
    /// </summary>
    private sealed class Voice
    {
        public AudioClip? clip;
        public bool isMusic;
        /// <summary>
        /// Decides the unloading: an alias is released with its voice, the clip's own sound through
        /// its ClipAudio.
        /// </summary>
        public bool isAlias;
        public Sound sound;
        public Music music;
        public int generation;
        /// <summary>
        /// Set by Play and cleared only by Stop, so true does not mean audible.
        /// </summary>
        public bool active;
        public bool paused;
        public float volume;
        public float pitch;
    }
}
