using R3;

namespace Velmora.Services;

/// <summary>The coins collected in a run.</summary>
public sealed class CoinsCounter : IActivable
{
    /// <summary>Raised after every collected coin.</summary>
    public readonly Subject<Unit> onCollect = new();

    private bool isEnabled;
    private int coins;

    public int Coins => coins;

    public bool IsEnabled => isEnabled;

    /// <summary>Counts a coin whether or not the counter is enabled.</summary>
    public void Collect()
    {
        coins++;
        onCollect.OnNext(Unit.Default);
    }

    public void Enable() => isEnabled = true;

    public void Disable() => isEnabled = false;
}
