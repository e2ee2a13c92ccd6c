using Velmora.Engine.Core;
using Velmora.Services;

namespace Velmora;

/// <summary>A coin on the track: touching it counts it in the run's coins, and it disappears until it is put back.</summary>
public sealed class Coin : Behaviour, ICollectible
{
    public void Collect(GameObject collector)
    {
        ServiceContainer.Shared.runSessionManager?.CurrentSession?.CoinsCounter.Collect();
        GameObject.SetActive(false);
    }
}
