namespace Velmora.Engine.Animation;

/// <summary>One state machine of an animator: its states, the one it starts in, and the transitions between them.</summary>
public sealed class AnimatorLayer
{
    public string name = "Base Layer";

    /// <summary>Name of the state entered on binding; empty takes the first state.</summary>
    public string defaultState = "";

    public List<AnimatorState> states = [];
    public List<AnimatorTransition> transitions = [];
}
