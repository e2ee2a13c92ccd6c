namespace Velmora.Engine.Animation;

/// <summary>What an <see cref="Animator"/> plays: its parameters and its layers of states and transitions, as plain data.</summary>
public sealed class AnimatorController
{
    public string name = "Animator";
    public List<AnimatorParameter> parameters = [];

    /// <summary>Layer 0 is the base layer; only it supplies root motion.</summary>
    public List<AnimatorLayer> layers = [];
}
