using R3;

namespace Velmora;

/// <summary>The touch controller's life as a stream.</summary>
public static class ThirdPersonCharacterControllerGUIExtension
{
    /// <summary>Whether the character is dead: at once, then again on every crash and revive (repeats included).</summary>
    public static Observable<bool> IsDeadRx(this ThirdPersonCharacterControllerGUI controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        return Observable.Create<bool, ThirdPersonCharacterControllerGUI>(controller, static (observer, controller) =>
        {
            observer.OnNext(controller.IsDead);
            Action changed = () => observer.OnNext(controller.IsDead);
            controller.onObstacleHit.AddListener(changed);
            controller.onRevive.AddListener(changed);
            return Disposable.Create(() =>
            {
                controller.onObstacleHit.RemoveListener(changed);
                controller.onRevive.RemoveListener(changed);
            });
        });
    }
}
