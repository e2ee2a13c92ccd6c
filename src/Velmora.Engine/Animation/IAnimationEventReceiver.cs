namespace Velmora.Engine.Animation;

/// <summary>
/// Implemented by a behaviour that wants the animation events of the <see cref="Animator"/> on its own object;
/// enabled, active receivers get every event in component order.
/// </summary>
public interface IAnimationEventReceiver
{
    void AnimationEvent(string name);
}
