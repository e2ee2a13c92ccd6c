/*
 * Reads and writes an animator's parameters by name. Each accessor goes through Parameter, which
 * gets the binding from Bind and checks the name and type; the index it returns addresses the
 * binding's value arrays. Bools and triggers share one array, kept apart by that type check. When
 * the lookup fails, a warning is logged, setters change nothing and getters return 0 or false.
 */
namespace Velmora.Engine.Animation;

public sealed partial class Animator
{
    public void SetFloat(string name, float value)
    {
        if (Parameter(name, AnimatorParameterType.Float) is (var bound, var i))
        {
            bound.floats[i] = value;
            // Without this, a later damped call would start with the speed left from an earlier
            // one.
            bound.dampVelocities[i] = 0f;
        }
    }

    /// <summary>Moves a float towards <paramref name="value"/>, reaching it in about <paramref name="dampTime"/> seconds, smoothly over calls.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (Parameter(name, AnimatorParameterType.Float) is not (var bound, var i))
        {
            return;
        }
        // Also keeps the division by dampTime below from meeting zero.
        if (dampTime <= 0f)
        {
            bound.floats[i] = value;
            bound.dampVelocities[i] = 0f;
            return;
        }
        // Critically damped spring: no overshoot, and the result does not depend on how the time is sliced.
        float omega = 2f / dampTime;
        float x = omega * deltaTime;
        // Approximates exp(-x) with a polynomial; a zero deltaTime gives 1, leaving value and
        // velocity unchanged.
        float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = bound.floats[i] - value;
        float pull = (bound.dampVelocities[i] + (omega * change)) * deltaTime;
        bound.dampVelocities[i] = (bound.dampVelocities[i] - (omega * pull)) * decay;
        // From rest at 0 towards 1, with dampTime 0.2 and deltaTime 0.02: omega is 10, decay about
        // 0.819, change -1 and pull -0.2, so the float becomes about 0.017 and the velocity about
        // 1.64.
        bound.floats[i] = value + ((change + pull) * decay);
    }

    public float GetFloat(string name) => Parameter(name, AnimatorParameterType.Float) is (var bound, var i) ? bound.floats[i] : 0f;

    public void SetInteger(string name, int value)
    {
        if (Parameter(name, AnimatorParameterType.Int) is (var bound, var i))
        {
            bound.ints[i] = value;
        }
    }

    public int GetInteger(string name) => Parameter(name, AnimatorParameterType.Int) is (var bound, var i) ? bound.ints[i] : 0;

    public void SetBool(string name, bool value)
    {
        if (Parameter(name, AnimatorParameterType.Bool) is (var bound, var i))
        {
            bound.bools[i] = value;
        }
    }

    public bool GetBool(string name) => Parameter(name, AnimatorParameterType.Bool) is (var bound, var i) && bound.bools[i];

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        if (Parameter(name, AnimatorParameterType.Trigger) is (var bound, var i))
        {
            bound.bools[i] = true;
        }
    }

    public void ResetTrigger(string name)
    {
        if (Parameter(name, AnimatorParameterType.Trigger) is (var bound, var i))
        {
            bound.bools[i] = false;
        }
    }

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Parameter(name, AnimatorParameterType.Trigger) is (var bound, var i) && bound.bools[i];

    private (AnimatorBinding Binding, int Index)? Parameter(string name, AnimatorParameterType type)
    {
        AnimatorBinding? bound = Bind();
        // The type must match exactly, so GetBool on a trigger's name fails here.
        if (bound is not null && bound.parameterIndices.TryGetValue(name, out int index) && bound.types[index] == type)
        {
            return (bound, index);
        }
        // A null binding ends up here too, not just an unknown name or wrong type.
        Host.Logger.Warning($"Animator on '{GameObject.Name}' has no {type} parameter '{name}'.");
        return null;
    }
}
