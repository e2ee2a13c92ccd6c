/*
 * Turns an AnimatorController's name-based data into index-based arrays, so playback needs no name
 * lookups for parameters or transitions. The constructor first fills the parameter tables and then
 * binds the layers, whose states and transitions resolve their names against those tables.
 * Unresolved names become -1 or drop the transition, each with a warning. During playback the
 * value arrays are the live state: Holds reads them to test conditions, and Animator clears
 * triggers in them.
 */
using Velmora.Engine.Platform;

namespace Velmora.Engine.Animation;

/// <summary>
/// A controller resolved for one animator: parameter values in arrays indexed by name once, and one playback per
/// layer. Names that do not resolve are reported once here and ignored afterwards.
/// </summary>
internal sealed class AnimatorBinding
{
    private readonly Logger logger;
    private readonly string owner;

    public AnimatorBinding(AnimatorController controller, Logger logger, string owner)
    {
        this.logger = logger;
        this.owner = owner;
        int count = controller.parameters.Count;
        types = new AnimatorParameterType[count];
        floats = new float[count];
        ints = new int[count];
        bools = new bool[count];
        dampVelocities = new float[count];
        for (int i = 0; i < count; i++)
        {
            AnimatorParameter parameter = controller.parameters[i];
            // A duplicate still takes up slot i, which keeps the arrays aligned with the
            // controller's list, but its name leads to the first slot.
            if (!parameterIndices.TryAdd(parameter.name, i))
            {
                logger.Warning($"Animator on '{owner}': parameter '{parameter.name}' is declared twice; the first one is used.");
            }
            types[i] = parameter.type;
            floats[i] = parameter.defaultFloat;
            ints[i] = parameter.defaultInt;
            // Triggers start unset even if defaultBool is true.
            bools[i] = parameter.type == AnimatorParameterType.Bool && parameter.defaultBool;
        }
        // Must come after the loop, since binding states and transitions looks up parameterIndices
        // and types. ToArray runs the binding right here, so warnings, and the exception for a
        // state without a positive length, surface during construction.
        layers = controller.layers.Select(BindLayer).ToArray();
    }

    public readonly Dictionary<string, int> parameterIndices = [];
    /// <summary>
    /// Shares its index with the value arrays below. Each parameter has a slot in all of them, and
    /// its type decides which one Holds reads; triggers share bools with Bool parameters.
    /// </summary>
    public readonly AnimatorParameterType[] types;
    public readonly float[] floats;
    public readonly int[] ints;
    public readonly bool[] bools;
    public readonly float[] dampVelocities;
    public readonly AnimatorLayerPlayback[] layers;

    /// <summary>Index of a float parameter, or -1 for an empty name (none asked for) or one that is not a float.</summary>
    public int ResolveFloat(string name, string user)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }
        // A parameter of another type is refused, because playback reads the result straight from
        // floats. On -1 it leaves out the multiplier.
        if (parameterIndices.TryGetValue(name, out int index) && types[index] == AnimatorParameterType.Float)
        {
            return index;
        }
        logger.Warning($"Animator on '{owner}': '{user}' uses '{name}', which is not a float parameter.");
        return -1;
    }

    public bool Holds(BoundCondition condition)
    {
        int i = condition.Parameter;
        if (i < 0)
        {
            // Decided before the mode is looked at, so an unresolved parameter fails IfNot and
            // NotEqual as well.
            return false;
        }
        // A mode that does not suit the type yields false, such as Greater on a bool or If on a
        // float. Ints are compared as floats, so 3 is Greater than a threshold of 2.5.
        return types[i] switch
        {
            AnimatorParameterType.Bool or AnimatorParameterType.Trigger => condition.Mode switch
            {
                AnimatorConditionMode.If => bools[i],
                AnimatorConditionMode.IfNot => !bools[i],
                _ => false,
            },
            AnimatorParameterType.Int => Compare(ints[i], condition.Mode, condition.Threshold),
            _ => Compare(floats[i], condition.Mode, condition.Threshold),
        };
    }

    /// <summary>
    /// EqualTo and NotEqual compare exactly, without a tolerance.
    /// </summary>
    private static bool Compare(float value, AnimatorConditionMode mode, float threshold) => mode switch
    {
        AnimatorConditionMode.Greater => value > threshold,
        AnimatorConditionMode.Less => value < threshold,
        AnimatorConditionMode.EqualTo => value == threshold,
        AnimatorConditionMode.NotEqual => value != threshold,
        _ => false,
    };

    private AnimatorLayerPlayback BindLayer(AnimatorLayer layer)
    {
        var states = layer.states.Select(state => new BoundState(state, this)).ToArray();
        var stateIndices = new Dictionary<string, int>();
        for (int i = 0; i < states.Length; i++)
        {
            // A later state with the same name stays in the array, but no name lookup reaches it.
            if (!stateIndices.TryAdd(states[i].name, i))
            {
                logger.Warning($"Animator on '{owner}': layer '{layer.name}' has two states named '{states[i].name}'; the first one is used.");
            }
        }
        // Also the result for a layer without states, where index 0 points at nothing; Animator
        // checks states.Length before it uses a layer.
        int defaultState = 0;
        if (!string.IsNullOrEmpty(layer.defaultState) && !stateIndices.TryGetValue(layer.defaultState, out defaultState))
        {
            logger.Warning($"Animator on '{owner}': layer '{layer.name}' has no default state '{layer.defaultState}'; it starts in its first state.");
            defaultState = 0;
        }
        var transitions = new List<BoundTransition>();
        // OrderBy is stable, so any-state transitions move to the front while both groups keep
        // their authored order. Playback takes the first match, which gives any-state transitions
        // precedence.
        foreach (AnimatorTransition transition in layer.transitions.OrderBy(t => string.IsNullOrEmpty(t.from) ? 0 : 1))
        {
            if (BindTransition(transition, stateIndices, layer.name) is { } bound)
            {
                transitions.Add(bound);
            }
        }
        return new AnimatorLayerPlayback(states, [.. transitions], stateIndices, defaultState);
    }

    private BoundTransition? BindTransition(AnimatorTransition transition, Dictionary<string, int> stateIndices, string layerName)
    {
        // Stays -1 when no source is named, which playback reads as any state.
        int from = -1;
        if (!string.IsNullOrEmpty(transition.from) && !stateIndices.TryGetValue(transition.from, out from))
        {
            logger.Warning($"Animator on '{owner}': layer '{layerName}' has a transition from unknown state '{transition.from}'; it is ignored.");
            return null;
        }
        if (!stateIndices.TryGetValue(transition.to, out int to))
        {
            logger.Warning($"Animator on '{owner}': layer '{layerName}' has a transition to unknown state '{transition.to}'; it is ignored.");
            return null;
        }
        // A condition on an unknown parameter is kept with index -1 rather than dropped; dropping
        // it would let the transition fire on its remaining conditions alone.
        var conditions = transition.conditions.Select(condition => new BoundCondition(ResolveAny(condition.parameter, layerName), condition.mode, condition.threshold)).ToArray();
        return new BoundTransition(from, to, conditions, transition.hasExitTime, transition.exitTime, transition.duration);
    }

    private int ResolveAny(string name, string layerName)
    {
        if (parameterIndices.TryGetValue(name, out int index))
        {
            return index;
        }
        logger.Warning($"Animator on '{owner}': a transition of layer '{layerName}' tests unknown parameter '{name}'; it never fires.");
        return -1;
    }
}
