using Velmora.Engine.Core;
using Velmora.Events;

namespace Velmora.RageLevels;

/// <summary>Rung 3: runs at 2.25 times the animation's speed with two jumps between landings; quick landing stays allowed from rung 2.</summary>
public sealed class ThirdRageLevel : BaseCharacterRageLevel
{
    /// <summary>The motor's animation speed multiplier on this rung, which is its running speed factor.</summary>
    public const float AnimationSpeed = 2.25f;

    public const string ConfigName = "rageLevel3";

    public ThirdRageLevel(IEventSystem eventSystem, GameObject player) : base(eventSystem, player, ConfigName)
    {
    }

    public override void Enable()
    {
        base.Enable();
        TuneMotor(AnimationSpeed, null, 2);
    }
}
