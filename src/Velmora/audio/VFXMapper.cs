using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Engine.Rendering;
using Velmora.Services;

namespace Velmora.Events;

/// <summary>
/// Spawns effect templates where bus events happen, while enabled. Several mappings may share an event; each
/// keeps its own sender filter. Copies come from the object pool and go to this mapper's scene (the gameplay
/// scene), whichever scene is active; each effect removes itself when it is done.
/// </summary>
public sealed class VFXMapper : Behaviour
{
    /// <summary>Copies of each template made ready when the mapper starts, so the first events of a run build none.</summary>
    public const int PrewarmedCopies = 2;

    private static readonly Vector3 OutOfSight = new(0f, -1000f, 0f);

    public List<Mapping> mappings = [];

    // One bus subscription per event name and sender filter, each with the mappings it spawns, in list order.
    private readonly List<Subscription> subscriptions = [];
    private IEventSystem? subscribedTo;

    public enum PositionSource
    {
        /// <summary>At the position the event carries.</summary>
        SpatialEvent = 0,
    }

    protected override void OnEnable()
    {
        if (ServiceContainer.Shared.events is not { } events)
        {
            Log.Warning($"VFXMapper on '{GameObject.Name}' found no event bus; it spawns nothing.");
            return;
        }
        foreach (Mapping mapping in mappings)
        {
            Subscription? subscription = subscriptions.Find(s => s.eventName == mapping.Event && ReferenceEquals(s.sender, mapping.receiveEventsOnlyFromSender));
            if (subscription is null)
            {
                subscription = new Subscription(this, mapping.Event, mapping.receiveEventsOnlyFromSender);
                subscriptions.Add(subscription);
            }
            subscription.mappings.Add(mapping);
        }
        foreach (Subscription subscription in subscriptions)
        {
            events.Subscribe(subscription.eventName, subscription.handler, subscription.sender);
        }
        subscribedTo = events;
    }

    // Once its scene has finished loading, so the copies can go there.
    protected override void Start()
    {
        foreach (Template template in mappings.Select(m => m.VFXTemplate).OfType<Template>().Distinct())
        {
            Prewarm(template);
        }
    }

    protected override void OnDisable()
    {
        if (subscribedTo is null)
        {
            return;
        }
        foreach (Subscription subscription in subscriptions)
        {
            subscribedTo.Dispose(subscription.eventName, subscription.handler);
        }
        subscriptions.Clear();
        subscribedTo = null;
    }

    // Each copy is spawned once now, far out of sight, and goes back to the pool by itself: every step of an
    // effect's life, to its return, has then run before the first event of a run needs it. Particle effects are
    // emptied at once, so they return on their next update rather than after their whole life.
    private void Prewarm(Template template)
    {
        for (int i = Host.Pool.CountParked(template); i < PrewarmedCopies; i++)
        {
            GameObject copy = Host.Pool.Spawn(template, Transform.Position + OutOfSight, GameObject.Scene);
            if (copy.GetComponent<ParticleEmitter>() is { } emitter)
            {
                emitter.Stop();
                emitter.Clear();
            }
        }
    }

    private void Spawn(IEvent content, List<Mapping> spawned)
    {
        if (content is not SpatialEvent spatial)
        {
            Log.Warning("VFXMapper: event " + content.EventName + " will be ignored as it is not a SpatialEvent");
            return;
        }
        // A scene still loading or already unloading takes no copies.
        if (!GameObject.Scene.IsLoaded)
        {
            return;
        }
        foreach (Mapping mapping in spawned)
        {
            if (mapping.VFXTemplate is { } template)
            {
                Host.Pool.Spawn(template, spatial.position, GameObject.Scene);
            }
        }
    }

    /// <summary>One event of the bus and the effect it spawns.</summary>
    public sealed class Mapping
    {
        /// <summary>Only this sender's events spawn the effect; none hears every sender.</summary>
        public Transform? receiveEventsOnlyFromSender;

        /// <summary>A name of <see cref="VelmoraEvents"/>.</summary>
        public string Event { get; set; } = "";

        public Template? VFXTemplate { get; set; }

        public PositionSource PositionSource { get; set; }
    }

    private sealed class Subscription
    {
        public readonly string eventName;
        public readonly Transform? sender;
        public readonly List<Mapping> mappings = [];
        public readonly Action<IEvent> handler;

        public Subscription(VFXMapper owner, string eventName, Transform? sender)
        {
            this.eventName = eventName;
            this.sender = sender;
            handler = content => owner.Spawn(content, mappings);
        }
    }
}
