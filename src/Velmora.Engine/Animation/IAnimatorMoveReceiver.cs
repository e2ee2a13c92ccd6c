namespace Velmora.Engine.Animation;

/// <summary>
/// Implemented by a behaviour that moves its object by the root motion of the <see cref="Animator"/> on the same
/// object: called right after every update of the animator, when <see cref="Animator.Velocity"/> is fresh.
/// </summary>
public interface IAnimatorMoveReceiver
{
    void OnAnimatorMove();
}
