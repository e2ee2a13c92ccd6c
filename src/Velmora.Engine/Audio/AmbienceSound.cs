namespace Velmora.Engine.Audio;

/// <summary>A looping ambience clip that plays while its named event is on.</summary>
public sealed class AmbienceSound
{
    public string eventName = "";
    public AudioClip? clip;

    /// <summary>0 to 1.</summary>
    public float volume = 1f;
}
