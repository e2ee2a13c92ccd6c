namespace Velmora.Engine.Animation;

public enum AnimatorParameterType
{
    Float = 0,
    Int = 1,
    Bool = 2,

    /// <summary>A bool that stays set until a transition using it fires, or it is reset.</summary>
    Trigger = 3,
}
