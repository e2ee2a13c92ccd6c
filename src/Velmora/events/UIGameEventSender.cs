using Velmora.Engine.Core;
using Velmora.Engine.Timing;

namespace Velmora.Utils;

/// <summary>Sends one UI game-event message <see cref="delay"/> real seconds after each time it is enabled.</summary>
public sealed class UIGameEventSender : Behaviour
{
    public string eventToSend = "";
    public float delay;

    protected override void OnEnable() => Host.Scheduler.After(delay, Send, TimeKind.Real, GameObject);

    private void Send() => Host.UIEvents.Send(eventToSend);
}
