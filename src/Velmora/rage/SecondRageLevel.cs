using Velmora.Engine.Core;
using Velmora.Events;

namespace Velmora.RageLevels;

/// <summary>Rung 2: runs at 2 times the animation's speed, quick landing allowed, one jump between landings.</summary>
public sealed class SecondRageLevel : BaseCharacterRageLevel
{
    /// <summary>The motor's animation speed multiplier on this rung, which is its running speed factor.</summary>
    public const float AnimationSpeed = 2f;

    public const string ConfigName = "rageLevel2";

    public SecondRageLevel(IEventSystem eventSystem, GameObject player) : base(eventSystem, player, ConfigName)
    {
    }

    public override void Enable()
    {
        base.Enable();
        TuneMotor(AnimationSpeed, true, 1);
    }
}
