using Velmora.Engine.Core;

namespace Velmora.Services.RemoteData;

/// <summary>A scene loaded by content address. One loaded without activation exists only once activated.</summary>
public interface IContentScene
{
    string Address { get; }

    /// <summary>The engine's scene once activated; null before.</summary>
    Scene? Scene { get; }

    /// <summary>Lets the scene activate; the handle completes once it has (at once when it already is).</summary>
    IContentHandle<IContentScene> ActivateAsync();
}
