using Velmora.Engine.Core;

namespace Velmora;

/// <summary>Something the character picks up by touching its trigger volume.</summary>
public interface ICollectible
{
    void Collect(GameObject collector);
}
