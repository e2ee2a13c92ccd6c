using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Events;

namespace Velmora.RageLevels;

/// <summary>Rung 1: runs at 1.75 times the animation's speed, no quick landing, one jump between landings.</summary>
public sealed class FirstRageLevel : BaseCharacterRageLevel
{
    /// <summary>The motor's animation speed multiplier on this rung, which is its running speed factor.</summary>
    public const float AnimationSpeed = 1.75f;

    public const string ConfigName = "rageLevel1";

    public FirstRageLevel(IEventSystem eventSystem, GameObject player) : base(eventSystem, player, ConfigName)
    {
    }

    public override void Enable()
    {
        base.Enable();
        TuneMotor(AnimationSpeed, false, 1);
        Log.Info("RL: First rage level enabled!");
    }

    public override void Disable()
    {
        base.Disable();
        Log.Info("RL: First rage level disabled!");
    }
}
