namespace Velmora.Engine.Audio;

public enum Waveform
{
    Sine = 0,
    Square = 1,
    Triangle = 2,
    Saw = 3,

    /// <summary>White noise from a fixed-seed generator, so the same notes always give the same clip.</summary>
    Noise = 4,
}
