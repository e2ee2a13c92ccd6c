using Velmora.Events;

namespace Velmora.UI;

/// <summary>The payload of "characterRevives": what the player paid for the revive with.</summary>
public class ReviveEvent : IEvent
{
    public string EventName { get; set; } = "";

    public ReviveFor reviveFor;
}
