using Velmora.Engine.Content;
using Velmora.Services.RemoteData;

namespace Velmora;

/// <summary>The game's types that its content data files may name: every component of the game, and its data assets.</summary>
public static class GameContentTypes
{
    public static void Register(ContentTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.RegisterComponents(typeof(GameContentTypes).Assembly);
        types.RegisterData<DataPackageVersionSupport>();
        types.RegisterData<DataPackageIdentifier>();
    }
}
