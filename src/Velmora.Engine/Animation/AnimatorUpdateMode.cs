namespace Velmora.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Advances with scaled frame time, so it slows and stops with the time scale.</summary>
    Normal = 0,

    /// <summary>Advances with real frame time, e.g. for menus that animate while the game is paused.</summary>
    UnscaledTime = 1,
}
