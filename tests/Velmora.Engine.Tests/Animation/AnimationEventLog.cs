using Velmora.Engine.Animation;
using Velmora.Engine.Core;

namespace Velmora.Engine.Tests.Animation;

/// <summary>Records the animation events its object's animator raises.</summary>
public sealed class AnimationEventLog : Behaviour, IAnimationEventReceiver
{
    public List<string> events = [];

    public void AnimationEvent(string name) => events.Add(name);
}
