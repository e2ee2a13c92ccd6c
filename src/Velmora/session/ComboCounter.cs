using R3;
using Velmora.Events;

namespace Velmora.Services;

/// <summary>
/// Collects the combos of each flight as a group: a landing banks the group, a crash loses it. A banked group of k
/// combos is worth its points times k.
/// </summary>
public sealed class ComboCounter : IActivable, IDisposable
{
    public const string MissingMotorError = "ThirdPersonCharacter is null! ABorting!";

    /// <summary>Raised with each new combo.</summary>
    public readonly Subject<Combo> onNewCombo = new();

    /// <summary>Raised when a group with combos ends: true when a landing banked it, false when a crash lost it.</summary>
    public readonly Subject<bool> onComboEnd = new();

    private readonly ThirdPersonCharacter player;
    private readonly List<List<Combo>> combos = [];
    // Made once, so switching the counter on and off for each run makes no handlers.
    private readonly Action<string> onMessage;
    private readonly Action onLanded;
    private List<Combo> currentCombos = [];
    private IDisposable? messages;
    private bool isEnabled;

    public ComboCounter(ThirdPersonCharacter? player)
    {
        this.player = player ?? throw new InvalidOperationException(MissingMotorError);
        onMessage = OnMessage;
        onLanded = OnLanded;
    }

    /// <summary>
    /// The combos of the current flight. A group that ends is left as it was and a new list takes its place, so a
    /// holder of the old list keeps the finished group.
    /// </summary>
    public IReadOnlyList<Combo> CurrentCombos => currentCombos;

    public void Enable()
    {
        if (isEnabled)
        {
            return;
        }
        isEnabled = true;
        Attach();
    }

    public void Disable()
    {
        if (!isEnabled)
        {
            return;
        }
        isEnabled = false;
        Detach();
    }

    /// <summary>Stops listening whether or not the counter is enabled.</summary>
    public void Dispose() => Detach();

    public int TotalPoints()
    {
        int total = 0;
        foreach (List<Combo> group in combos)
        {
            int points = 0;
            foreach (Combo combo in group)
            {
                points += combo.Points;
            }
            total += points * group.Count;
        }
        return total;
    }

    private void Attach()
    {
        messages = player.Host.UIEvents.SubscribeAll(onMessage);
        player.onHeavyLand.AddListener(onLanded);
        player.onLand.AddListener(onLanded);
    }

    private void Detach()
    {
        messages?.Dispose();
        messages = null;
        player.onHeavyLand.RemoveListener(onLanded);
        player.onLand.RemoveListener(onLanded);
    }

    private void OnMessage(string message)
    {
        switch (message)
        {
            case UIGameEvents.CloseContactWithObstacle:
                Add(Combo.CloseContact);
                break;
            case UIGameEvents.FlyOverObstacle:
                Add(Combo.FlightOverObstacle);
                break;
            case UIGameEvents.GameOver when currentCombos.Count > 0:
                onComboEnd.OnNext(false);
                currentCombos = [];
                break;
        }
    }

    private void Add(Combo combo)
    {
        currentCombos.Add(combo);
        onNewCombo.OnNext(combo);
    }

    // An empty group has nothing to keep, so its list simply stays the current one.
    private void OnLanded()
    {
        if (currentCombos.Count == 0)
        {
            return;
        }
        combos.Add(currentCombos);
        onComboEnd.OnNext(true);
        currentCombos = [];
    }
}
