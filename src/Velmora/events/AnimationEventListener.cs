using Velmora.Engine.Core;

namespace Velmora.Utils;

/// <summary>Turns one named animation event into a scene-set reaction. The animator calls <see cref="AnimationEvent"/>.</summary>
public sealed class AnimationEventListener : Behaviour
{
    public string eventName = "";

    public SceneEvent OnAnimationEvent { get; set; } = new();

    public void AnimationEvent(string param)
    {
        if (param == eventName)
        {
            OnAnimationEvent.Invoke();
        }
    }
}
