namespace Velmora.Engine.Animation;

/// <summary>A point of an <see cref="AnimationCurve"/> with the slopes on either side of it.</summary>
public record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0);
