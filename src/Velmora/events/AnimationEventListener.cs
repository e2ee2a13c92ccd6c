using Velmora.Engine.Animation;
using Velmora.Engine.Core;

namespace Velmora.Utils;

/// <summary>Turns one named animation event into a scene-set reaction. The animator of its object calls <see cref="AnimationEvent"/>.</summary>
public sealed class AnimationEventListener : Behaviour, IAnimationEventReceiver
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
