namespace Velmora.Engine.Animation;

/// <summary>An event raised when a state's playback passes <see cref="normalizedTime"/> (0 = cycle start, 1 = cycle end).</summary>
public sealed class AnimationEventMarker
{
    public string name = "";
    public float normalizedTime;

    public AnimationEventMarker()
    {
    }

    public AnimationEventMarker(string name, float normalizedTime)
    {
        this.name = name;
        this.normalizedTime = normalizedTime;
    }
}
