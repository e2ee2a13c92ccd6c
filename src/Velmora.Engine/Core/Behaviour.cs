using Velmora.Engine.Physics;

namespace Velmora.Engine.Core;

/// <summary>
/// A component with an enabled switch and lifecycle calls: <c>Awake</c> once when its object first becomes
/// active, <c>OnEnable</c>/<c>OnDisable</c> when it starts or stops being enabled and active, <c>Start</c> once
/// before its first <c>Update</c>, <c>FixedUpdate</c> every fixed step, <c>Update</c> and <c>LateUpdate</c> every
/// frame, and <c>OnDestroy</c> once.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            if (!IsDestroyed)
            {
                GameObject.Host.Lifecycle.Refresh(this);
            }
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy, as last reported through OnEnable/OnDisable.</summary>
    public bool IsActiveAndEnabled { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal BehaviourCallbacks Callbacks { get; }

    protected Behaviour()
    {
        Callbacks = BehaviourCallbacksCache.For(GetType());
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>A collider began to overlap a trigger of this object (or of a collider of its rigidbody).</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Every fixed step after the enter while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>The overlap ended, or one of the two colliders was disabled or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A solid contact began between a collider of this object (or of its rigidbody) and another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }
}
