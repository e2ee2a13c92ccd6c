using Velmora.Engine.Core;
using Velmora.Events;

namespace Velmora.RageLevels;

/// <summary>Rung 5, the top: runs at 3 times the animation's speed; quick landing and two jumps stay as the rungs below set them.</summary>
public sealed class FifthRageLevel : BaseCharacterRageLevel
{
    /// <summary>The motor's animation speed multiplier on this rung, which is its running speed factor.</summary>
    public const float AnimationSpeed = 3f;

    public const string ConfigName = "rageLevel5";

    public FifthRageLevel(IEventSystem eventSystem, GameObject player) : base(eventSystem, player, ConfigName)
    {
    }

    public override void Enable()
    {
        base.Enable();
        TuneMotor(AnimationSpeed, null, null);
    }
}
