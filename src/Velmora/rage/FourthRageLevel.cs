using Velmora.Engine.Core;
using Velmora.Events;

namespace Velmora.RageLevels;

/// <summary>Rung 4: runs at 2.5 times the animation's speed; quick landing and two jumps stay as the rungs below set them.</summary>
public sealed class FourthRageLevel : BaseCharacterRageLevel
{
    /// <summary>The motor's animation speed multiplier on this rung, which is its running speed factor.</summary>
    public const float AnimationSpeed = 2.5f;

    public const string ConfigName = "rageLevel4";

    public FourthRageLevel(IEventSystem eventSystem, GameObject player) : base(eventSystem, player, ConfigName)
    {
    }

    public override void Enable()
    {
        base.Enable();
        TuneMotor(AnimationSpeed, null, null);
    }
}
