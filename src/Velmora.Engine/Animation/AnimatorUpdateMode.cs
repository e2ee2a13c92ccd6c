namespace Velmora.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Advances with scaled frame time, so it slows and stops with the time scale.</summary>
    Normal = 0,

    /// <summary>Advances with real frame time, e.g. for menus that animate while the game is paused.</summary>
    UnscaledTime = 1,

    /// <summary>
    /// Advances once every fixed step by the fixed step, after FixedUpdate and the fixed-step calls and before
    /// the physics step, so its states follow what the step's physics code set and its root motion drives that step.
    /// </summary>
    Fixed = 2,
}
