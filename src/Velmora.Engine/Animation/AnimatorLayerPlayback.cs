using System.Numerics;

namespace Velmora.Engine.Animation;

/// <summary>The playback of one layer: its bound states and transitions, the current state and how far it has played.</summary>
internal sealed class AnimatorLayerPlayback(BoundState[] states, BoundTransition[] transitions, Dictionary<string, int> stateIndices, int defaultState)
{
    public readonly BoundState[] states = states;

    /// <summary>Any-state transitions first, then the others, each group in authored order.</summary>
    public readonly BoundTransition[] transitions = transitions;

    public readonly Dictionary<string, int> stateIndices = stateIndices;

    public int current = defaultState;

    /// <summary>Normalised time since entering the current state: whole cycles plus the fraction of this one.</summary>
    public double time;

    /// <summary>Bumped on every state change, so playback notices a change made by an event receiver.</summary>
    public int version;

    /// <summary>Local root velocity of the last update, where a cross-fade starts from.</summary>
    public Vector3 localVelocity;

    public Vector3 fadeFrom;
    public float fadeDuration;
    public float fadeElapsed;

    public BoundState Current => states[current];

    public bool InTransition => fadeDuration > 0;

    public void Enter(int state, float normalizedTime, float fade)
    {
        current = state;
        time = Math.Max(0f, normalizedTime);
        fadeFrom = localVelocity;
        fadeDuration = Math.Max(0f, fade);
        fadeElapsed = 0f;
        version++;
    }
}
