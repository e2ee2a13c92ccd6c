namespace Velmora.Engine.Animation;

/// <summary>
/// A curve through keyframes, cubic (Hermite) between neighbours; before the first and after the last key it
/// keeps their values.
/// </summary>
public sealed class AnimationCurve
{
    public List<Keyframe> keys = [];

    /// <summary>Starts and ends flat: the smooth ease-in-out from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new() { keys = [new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd)] };

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd > timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0;
        return new AnimationCurve { keys = [new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope)] };
    }

    public float Evaluate(float time)
    {
        if (keys.Count == 0)
        {
            return 0;
        }
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        for (int i = 1; i < keys.Count; i++)
        {
            Keyframe next = keys[i];
            if (time > next.Time)
            {
                continue;
            }
            Keyframe previous = keys[i - 1];
            float span = next.Time - previous.Time;
            if (span <= 0)
            {
                return next.Value;
            }
            float t = (time - previous.Time) / span;
            float t2 = t * t;
            float t3 = t2 * t;
            return (((2 * t3) - (3 * t2) + 1) * previous.Value)
                + ((t3 - (2 * t2) + t) * span * previous.OutTangent)
                + (((-2 * t3) + (3 * t2)) * next.Value)
                + ((t3 - t2) * span * next.InTangent);
        }
        return keys[^1].Value;
    }
}
