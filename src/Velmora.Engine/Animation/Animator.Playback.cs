/*
 * Moves an animator's layers forward by one time step, raises the marker events that step passed,
 * and works out the root motion others read from Velocity and DeltaPosition. Advance walks the
 * layers of the current binding in order; for each one AdvanceLayer updates root motion (layer 0
 * only), then the time, then events, and lastly tries one transition. Event receivers run in the
 * middle of this and may switch the state themselves, which is detected by comparing the layer's
 * version before and after. Once the layers are done, NotifyMoved tells the object's move
 * receivers.
 */
using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>Plays every layer forward by <paramref name="deltaTime"/> seconds (before the animator's speed).</summary>
    private void Advance(float deltaTime)
    {
        // Cleared before binding, so an animator without a controller, or an update of zero
        // length, reports no motion instead of the last update's.
        Velocity = Vector3.Zero;
        DeltaPosition = Vector3.Zero;
        if (Bind() is not { } bound)
        {
            return;
        }
        for (int i = 0; i < bound.layers.Length; i++)
        {
            if (bound.layers[i].states.Length > 0)
            {
                // Layers share one set of parameter values, so a trigger consumed by an earlier
                // layer is already unset when a later one tests it.
                AdvanceLayer(bound, bound.layers[i], deltaTime, rootMotion: i == 0);
            }
        }
        NotifyMoved();
    }

    private void NotifyMoved()
    {
        IReadOnlyList<Component> components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IAnimatorMoveReceiver receiver and Behaviour { IsActiveAndEnabled: true } behaviour)
            {
                try
                {
                    receiver.OnAnimatorMove();
                }
                catch (Exception e)
                {
                    Host.Logger.Error($"{behaviour.GetType().Name}.OnAnimatorMove on '{GameObject.Name}' threw: {e}");
                }
            }
        }
    }

    private void AdvanceLayer(AnimatorBinding bound, AnimatorLayerPlayback layer, float deltaTime, bool rootMotion)
    {
        BoundState state = layer.Current;
        float rate = speed * state.speed;
        if (state.speedParameter >= 0)
        {
            rate *= bound.floats[state.speedParameter];
        }
        rate = Math.Max(0f, rate);
        if (rootMotion)
        {
            ApplyRootMotion(bound, layer, state, rate, deltaTime);
        }

        double previous = layer.time;
        // Time counts cycles, not seconds: with a length of 2 and a rate of 1, a step of 0.1 s
        // adds 0.05.
        double next = previous + (deltaTime * rate / state.length);
        bool reachedEnd = false;
        if (!state.loop && next >= 1.0)
        {
            // True only in the update that arrives at the end; later ones start at 1.0, so end
            // markers are not raised again.
            reachedEnd = previous < 1.0;
            next = 1.0;
        }
        // Stored before events are raised, so a receiver that calls Play has its new time kept
        // rather than overwritten.
        layer.time = next;

        int version = layer.version;
        RaiseCrossedEvents(layer, state, previous, next, reachedEnd);
        if (layer.version == version)
        {
            TakeTransition(bound, layer);
        }
    }

    private void ApplyRootMotion(AnimatorBinding bound, AnimatorLayerPlayback layer, BoundState state, float rate, float deltaTime)
    {
        Vector3 local = state.rootVelocity * rate;
        if (state.rootVelocityParameter >= 0)
        {
            local *= bound.floats[state.rootVelocityParameter];
        }
        if (layer.fadeDuration > 0f)
        {
            // The fade runs on unscaled deltaTime, not on the playback rate: a 0.5 s fade stepped
            // by 0.1 s has a blend of 0.2 after its first update.
            layer.fadeElapsed += deltaTime;
            float blend = Math.Min(1f, layer.fadeElapsed / layer.fadeDuration);
            local = Vector3.Lerp(layer.fadeFrom, local, blend);
            if (blend >= 1f)
            {
                layer.fadeDuration = 0f;
            }
        }
        // Keeps the blended value, so a cross-fade that interrupts another starts from the
        // velocity actually reached.
        layer.localVelocity = local;
        if (deltaTime > 0f)
        {
            Velocity = Vector3.Transform(local, Transform.Rotation);
            DeltaPosition = Velocity * deltaTime;
        }
    }

    // Playback covered [previous, next) in normalised time since entering the state; a marker at t fires for every
    // cycle k with k + t in that span, so several cycles in one frame raise it several times, in time order.
    // A non-looping state also fires its end markers once when it reaches the end.
    private void RaiseCrossedEvents(AnimatorLayerPlayback layer, BoundState state, double previous, double next, bool reachedEnd)
    {
        AnimationEventMarker[] markers = state.markers;
        if (markers.Length == 0)
        {
            return;
        }
        int version = layer.version;
        // Starts one cycle early because a marker at 1.0 in cycle 2 falls at time 3.0, which is
        // where cycle 3 begins.
        long firstCycle = state.loop ? Math.Max(0, (long)Math.Floor(previous) - 1) : 0;
        long lastCycle = state.loop ? (long)Math.Floor(next) : 0;
        for (long cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            foreach (AnimationEventMarker marker in markers)
            {
                double at = cycle + marker.normalizedTime;
                // The span excludes its end, so a marker exactly at next waits for the following
                // update and is not raised twice. Going from 0.9 to 2.6, a marker at 0.5 fires at
                // 1.5 and 2.5.
                bool crossed = (previous <= at && at < next) || (reachedEnd && marker.normalizedTime >= 1f);
                if (!crossed)
                {
                    continue;
                }
                Deliver(marker.name);
                if (layer.version != version)
                {
                    // A receiver switched states: the rest of this span belongs to a state no longer playing.
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Exceptions are caught per receiver, so one that throws does not keep the event from the
    /// rest. A state switch is noticed only after the remaining receivers have had this event too.
    /// </summary>
    private void Deliver(string eventName)
    {
        IReadOnlyList<Component> components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IAnimationEventReceiver receiver and Behaviour { IsActiveAndEnabled: true } behaviour)
            {
                try
                {
                    receiver.AnimationEvent(eventName);
                }
                catch (Exception e)
                {
                    Host.Logger.Error($"{behaviour.GetType().Name}.AnimationEvent(\"{eventName}\") on '{GameObject.Name}' threw: {e}");
                }
            }
        }
    }

    private static void TakeTransition(AnimatorBinding bound, AnimatorLayerPlayback layer)
    {
        foreach (BoundTransition transition in layer.transitions)
        {
            // An any-state transition skips its own target; otherwise it would restart that state
            // on each update while its conditions hold. A transition naming its source may lead
            // back to itself.
            bool fromHere = transition.from < 0 ? transition.to != layer.current : transition.from == layer.current;
            if (!fromHere || (transition.hasExitTime && layer.time < transition.exitTime) || !AllHold(bound, transition.conditions))
            {
                continue;
            }
            foreach (BoundCondition condition in transition.conditions)
            {
                if (bound.types[condition.Parameter] == AnimatorParameterType.Trigger)
                {
                    // Triggers are unset only once the whole transition is accepted, so a failed
                    // attempt leaves them pending.
                    bound.bools[condition.Parameter] = false;
                }
            }
            // Only the first match is taken, so the order of transitions is their priority.
            layer.Enter(transition.to, 0f, transition.duration);
            return;
        }
    }

    /// <summary>
    /// An empty condition list holds, leaving the exit time, if used, as the only gate.
    /// </summary>
    private static bool AllHold(AnimatorBinding bound, BoundCondition[] conditions)
    {
        foreach (BoundCondition condition in conditions)
        {
            if (!bound.Holds(condition))
            {
                return false;
            }
        }
        return true;
    }
}
