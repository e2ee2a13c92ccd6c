/*
 * Gives the names under which gameplay events travel on the string-keyed bus. VelmoraEventListener
 * reads this class by reflection and lists its public string constants as choices, so a constant
 * added here shows up there by itself.
 */
namespace Velmora.Events;

/// <summary>The names of the gameplay bus events. Scene components choose theirs from here.</summary>
public static class VelmoraEvents
{
    public const string CharacterJump = "characterJump";
    public const string CharacterSecondJump = "characterSecondJump";
    public const string CharacterFart = "characterFart";
    public const string CharacterLand = "characterLand";
    public const string CharacterQuickLandBegin = "characterQuickLandBegin";
    public const string CharacterQuickLandEnd = "characterQuickLandEnd";
    public const string CharacterCrash = "characterCrash";
    public const string CharacterFootstep = "characterFootstep";
    public const string CharacterCollectible = "characterCollectible";
    /// <summary>
    /// The default event of MarkerHitEventListener, which logs an error unless the payload is a
    /// FloatEvent.
    /// </summary>
    public const string CharacterHitMarker = "characterHitMarker";
    public const string CharacterMissMarker = "characterMissMarker";
    public const string CharacterRevives = "characterRevives";
}
