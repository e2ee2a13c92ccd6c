using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Services;

namespace Velmora.Events;

/// <summary>
/// Spawns effect templates where bus events happen, while enabled. Several mappings may share an event; each
/// keeps its own sender filter. Copies come from the object pool and go to this mapper's scene (the gameplay
/// scene), whichever scene is active; each effect removes itself when it is done.
/// </summary>
public sealed class VFXMapper : Behaviour
{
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

    private void Spawn(IEvent content, List<Mapping> spawned)
    {
        if (content is not SpatialEvent spatial)
        {
            Log.Warning("VFXMapper: event " + content.EventName + " will be ignored as it is not a SpatialEvent");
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
