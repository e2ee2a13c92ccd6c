using R3;

namespace Velmora;

/// <summary>The motor's flight as a stream.</summary>
public static class ThirdPersonCharacterExtension
{
    /// <summary>
    /// Whether the character is in the air: at once, then again on every jump and on both kinds of landing
    /// event, with repeats of the same value left out.
    /// </summary>
    public static Observable<bool> IsAirborneRx(this ThirdPersonCharacter character)
    {
        ArgumentNullException.ThrowIfNull(character);
        return Observable.Create<bool, ThirdPersonCharacter>(character, static (observer, character) =>
        {
            observer.OnNext(character.IsAirborne);
            Action changed = () => observer.OnNext(character.IsAirborne);
            character.onLand.AddListener(changed);
            character.onHeavyLand.AddListener(changed);
            character.onJump.AddListener(changed);
            return Disposable.Create(() =>
            {
                character.onLand.RemoveListener(changed);
                character.onHeavyLand.RemoveListener(changed);
                character.onJump.RemoveListener(changed);
            });
        }).DistinctUntilChanged();
    }
}
