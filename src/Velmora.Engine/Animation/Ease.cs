namespace Velmora.Engine.Animation;

/// <summary>Easing curves over progress from 0 to 1.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InOutCubic,
    InOutSine,
}
