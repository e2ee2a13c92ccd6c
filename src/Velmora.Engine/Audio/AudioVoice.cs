namespace Velmora.Engine.Audio;

/// <summary>A handle to one playing sound of a backend; a handle whose sound has ended or been reused is stale and harmless.</summary>
public readonly record struct AudioVoice(int Slot, int Generation)
{
    public static AudioVoice None => default;

    public bool IsNone => Generation == 0;
}
