namespace Velmora.Engine.Audio;

/// <summary>
/// An ADSR envelope: rises to full over <see cref="Attack"/> seconds, falls to <see cref="Sustain"/> (a level, 0 to 1)
/// over <see cref="Decay"/>, holds until the note is released, then fades to silence over <see cref="Release"/>.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level while the note is held, silence at once after it.</summary>
    public static Envelope Flat => new(0f, 0f, 1f, 0f);

    /// <summary>The level <paramref name="time"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float Level(float time, float held)
    {
        if (time < 0f)
        {
            return 0f;
        }
        if (time < held)
        {
            return LevelWhileHeld(time);
        }
        if (Release <= 0f)
        {
            return 0f;
        }
        // Release starts from wherever the note was, even if it let go before the decay ended.
        return LevelWhileHeld(held) * Math.Max(0f, 1f - ((time - held) / Release));
    }

    private float LevelWhileHeld(float time)
    {
        if (time < Attack)
        {
            return time / Attack;
        }
        if (time < Attack + Decay)
        {
            return 1f - ((1f - Sustain) * (time - Attack) / Decay);
        }
        return Sustain;
    }
}
