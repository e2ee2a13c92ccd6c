/*
 * Connects the content-update model to the screen flow: it builds the model from the shared
 * services, turns its two requests into UI events, and disposes it with the view.
 */
using Velmora.Engine.Platform;
using Velmora.Engine.UI;
using Velmora.Events;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>The content-update screen: starts the check when it starts and moves the screens on with "Launch" or "Update".</summary>
public sealed class MainContentUpdateView : View
{
    private MainContentUpdateModel? model;

    protected override void Start()
    {
        ServiceContainer container = ServiceContainer.Shared;
        // Reachability is passed as a function, so the model reads it afresh at each decision, for
        // example when the player confirms the offline popup after switching the network on.
        model = new MainContentUpdateModel(container.mainContentUpdater!, container.popupService!, () => Host.Application.InternetReachability);
        DataContext = model;
        model.Start();
    }

    protected override void OnDataContextChanged(object? context)
    {
        if (context is not MainContentUpdateModel bound)
        {
            return;
        }
        BindInteraction(bound.LaunchRequest, () =>
        {
            Log.Info("LaunchRequest");
            Host.UIEvents.Send(UIGameEvents.Launch);
        });
        BindInteraction(bound.DownloadRequest, () =>
        {
            Log.Info("DownloadRequest");
            Host.UIEvents.Send(UIGameEvents.Update);
        });
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The model is null if the view is destroyed before Start has run.
        model?.Dispose();
    }
}
