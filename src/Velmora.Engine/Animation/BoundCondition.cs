namespace Velmora.Engine.Animation;

/// <summary>A condition on a parameter index; a parameter that did not resolve (-1) never holds.</summary>
internal readonly record struct BoundCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);
