using Velmora.Engine.Animation;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;

namespace Velmora;

/// <summary>The parts a player object must carry for its motor and controller to run.</summary>
internal static class PlayerParts
{
    /// <summary>
    /// True, with an error naming the object and the first missing part, when one is absent; the behaviour that
    /// needs them is then switched off rather than failing on every step.
    /// </summary>
    public static bool Missing(Behaviour user, Rigidbody? body, Collider? collider, Animator? animator)
    {
        string? missing = Absent(body) ? nameof(Rigidbody) : Absent(collider) ? nameof(Collider) : Absent(animator) ? nameof(Animator) : null;
        if (missing is null)
        {
            return false;
        }
        user.Host.Logger.Error($"The player object '{user.GameObject.Name}' has no {missing}; its {user.GetType().Name} is switched off.");
        user.Enabled = false;
        return true;
    }

    private static bool Absent(Component? part) => part is null || part.IsDestroyed;
}
