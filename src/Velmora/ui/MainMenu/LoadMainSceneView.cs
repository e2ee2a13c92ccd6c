using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;
using Velmora.Events;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>
/// The loading view: each time it is enabled it covers the screen with the slow clip transition, reloads the
/// gameplay scene, flashes the initial look on and off, raises <see cref="onLoad"/> and uncovers the screen.
/// </summary>
public sealed class LoadMainSceneView : Behaviour
{
    public const float InitialLookSeconds = 0.01f;

    public readonly SceneEvent onLoad = new();

    protected override void OnEnable() => _ = LoadAsync();

    private async Task LoadAsync()
    {
        try
        {
            ServiceContainer container = ServiceContainer.Shared;
            if (container.slowClipTransition is { } cover)
            {
                await cover.BlendOut();
            }
            await container.sceneShuffler!.ReloadSceneAsync();
            Host.UIEvents.Send(UIGameEvents.EnableInitialLook);
            await GameTime.Delay(InitialLookSeconds, TimeKind.Real);
            Host.UIEvents.Send(UIGameEvents.DisableInitialLook);
            onLoad.Invoke();
            if (container.slowClipTransition is { } uncover)
            {
                await uncover.BlendIn();
            }
        }
        catch (Exception e)
        {
            Log.Error("The gameplay scene could not be loaded: ", e);
        }
    }
}
