namespace Velmora.Services;

/// <summary>A run's points: whole metres run plus ten for every coin. Combo points are not part of them.</summary>
public sealed class PointsCounter : IActivable
{
    public const int PointsPerCoin = 10;

    private readonly DistanceCounter distanceCounter;
    private readonly CoinsCounter coinsCounter;
    private bool isEnabled;

    public PointsCounter(DistanceCounter distanceCounter, CoinsCounter coinsCounter)
    {
        this.distanceCounter = distanceCounter ?? throw new ArgumentNullException(nameof(distanceCounter));
        this.coinsCounter = coinsCounter ?? throw new ArgumentNullException(nameof(coinsCounter));
    }

    public int Points => (int)distanceCounter.Distance + (PointsPerCoin * coinsCounter.Coins);

    public bool IsEnabled => isEnabled;

    public void Enable() => isEnabled = true;

    public void Disable() => isEnabled = false;
}
