using Velmora.Events;
using Velmora.UI;

namespace Velmora.Services;

/// <summary>The revives of a run, in order, with what each was paid for with.</summary>
public sealed class RevivesCounter : IActivable
{
    private readonly IEventSystem eventSystem;
    private readonly List<ReviveEvent> revives = [];
    // Made once, so switching the counter on and off for each run makes no handler.
    private readonly Action<IEvent> onRevive;
    private bool isEnabled;

    public RevivesCounter(IEventSystem eventSystem)
    {
        this.eventSystem = eventSystem ?? throw new ArgumentNullException(nameof(eventSystem));
        onRevive = OnRevive;
    }

    public IReadOnlyList<ReviveEvent> Revives => revives;

    public void Enable()
    {
        if (isEnabled)
        {
            return;
        }
        isEnabled = true;
        eventSystem.Subscribe(VelmoraEvents.CharacterRevives, onRevive, null);
    }

    public void Disable()
    {
        if (!isEnabled)
        {
            return;
        }
        isEnabled = false;
        eventSystem.Dispose(VelmoraEvents.CharacterRevives, onRevive);
    }

    // Only real revive payloads count; anything else emitted under the name is ignored.
    private void OnRevive(IEvent content)
    {
        if (content is ReviveEvent revive)
        {
            revives.Add(revive);
        }
    }
}
