/*
 * Describes one animator parameter as plain data, with a factory per type that sets only the
 * default belonging to that type.
 */
namespace Velmora.Engine.Animation;

/// <summary>A named value the animator's transitions and states read; the default is its value after binding.</summary>
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    /// <summary>
    /// Only the default matching the type affects playback.
    /// </summary>
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    public static AnimatorParameter Float(string name, float value = 0f) => new() { name = name, type = AnimatorParameterType.Float, defaultFloat = value };

    public static AnimatorParameter Int(string name, int value = 0) => new() { name = name, type = AnimatorParameterType.Int, defaultInt = value };

    public static AnimatorParameter Bool(string name, bool value = false) => new() { name = name, type = AnimatorParameterType.Bool, defaultBool = value };

    /// <summary>
    /// Takes no default value, because binding starts each trigger unset.
    /// </summary>
    public static AnimatorParameter Trigger(string name) => new() { name = name, type = AnimatorParameterType.Trigger };
}
