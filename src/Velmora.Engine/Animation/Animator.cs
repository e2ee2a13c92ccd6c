using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Animation;

/// <summary>
/// Plays the state machines of an <see cref="AnimatorController"/> on its object: parameters drive transitions,
/// states raise their events to the object's <see cref="IAnimationEventReceiver"/> behaviours, and the base layer
/// supplies root motion (<see cref="Velocity"/>, <see cref="DeltaPosition"/>) for whoever moves the object.
/// The controller is bound when first used; assigning another one rebinds and resets every parameter.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private static readonly AnimatorStateInfo noState = new("", 0f, 0, 0f, false);

    public AnimatorController? controller;

    /// <summary>Playback speed of every layer; root motion scales with it. Below 0 counts as 0.</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode;

    private AnimatorController? boundController;
    private AnimatorBinding? binding;

    /// <summary>World-space root velocity of the last update; zero when it covered no time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>World-space root displacement of the last update.</summary>
    public Vector3 DeltaPosition { get; private set; }

    public int LayerCount => Bind()?.layers.Length ?? 0;

    /// <summary>The layer's current state and normalised time in its cycle; a nameless state when there is no such layer.</summary>
    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        if (Layer(layer) is not { } playback)
        {
            return noState;
        }
        BoundState state = playback.Current;
        double cycles = Math.Floor(playback.time);
        float normalized = state.loop ? (float)(playback.time - cycles) : (float)Math.Min(playback.time, 1.0);
        int completed = state.loop ? (int)cycles : (playback.time >= 1.0 ? 1 : 0);
        return new AnimatorStateInfo(state.name, normalized, completed, state.length, state.loop);
    }

    /// <summary>True while the layer's root motion is still blending after a cross-fade.</summary>
    public bool IsInTransition(int layer = 0) => Layer(layer)?.InTransition ?? false;

    /// <summary>Switches the layer to a state at once, at a normalised time into its cycle.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Enter(stateName, layer, normalizedTime, 0f);

    /// <summary>Switches the layer to a state, blending root motion over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0) => Enter(stateName, layer, 0f, duration);

    protected internal override void OnEnable() => Host.Lifecycle.AddAnimator(this);

    protected internal override void OnDisable() => Host.Lifecycle.RemoveAnimator(this);

    protected internal override void Update()
    {
        if (updateMode == AnimatorUpdateMode.Fixed)
        {
            return;
        }
        float delta = updateMode == AnimatorUpdateMode.UnscaledTime ? Host.Time.UnscaledDeltaTime : Host.Time.DeltaTime;
        Advance(delta);
    }

    /// <summary>The fixed step's update, run by the loop for animators in <see cref="AnimatorUpdateMode.Fixed"/>.</summary>
    internal void FixedAdvance()
    {
        if (updateMode == AnimatorUpdateMode.Fixed)
        {
            Advance(Host.Time.FixedDeltaTime);
        }
    }

    private void Enter(string stateName, int layer, float normalizedTime, float fade)
    {
        if (Layer(layer) is not { } playback)
        {
            Host.Logger.Warning($"Animator on '{GameObject.Name}' has no layer {layer} to play '{stateName}' on.");
            return;
        }
        if (!playback.stateIndices.TryGetValue(stateName, out int state))
        {
            Host.Logger.Warning($"Animator on '{GameObject.Name}' has no state '{stateName}' in layer {layer}.");
            return;
        }
        playback.Enter(state, normalizedTime, fade);
    }

    private AnimatorLayerPlayback? Layer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        AnimatorBinding? bound = Bind();
        return bound is not null && layer < bound.layers.Length && bound.layers[layer].states.Length > 0 ? bound.layers[layer] : null;
    }

    private AnimatorBinding? Bind()
    {
        if (!ReferenceEquals(controller, boundController))
        {
            boundController = controller;
            binding = controller is null ? null : new AnimatorBinding(controller, Host.Logger, GameObject.Name);
        }
        return binding;
    }
}
