/*
 * Builds the progress model from the shared service container, binds the bar and the launch
 * request to it, and disposes it with the view.
 */
using Velmora.Engine.UI;
using Velmora.Events;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>The download screen: its bar follows the download, and "Launch" is sent once the update has completed.</summary>
public sealed class MainContentUpdateProgressView : View
{
    public Slider? progressBar;

    private MainContentUpdateProgressModel? model;

    protected override void Start()
    {
        ServiceContainer container = ServiceContainer.Shared;
        // The container's updater and popup service must be set before this view starts, or
        // building the model throws.
        model = new MainContentUpdateProgressModel(container.mainContentUpdater!.MainDataPackage, container.popupService!, Host.Scheduler);
        DataContext = model;
        model.Start();
    }

    protected override void OnDataContextChanged(object? context)
    {
        if (context is not MainContentUpdateProgressModel bound)
        {
            return;
        }
        // Without a bar the launch request is still bound, so the update can still lead on.
        if (progressBar is { } bar)
        {
            BindOneWay(bound.Progress, value => bar.Value = value);
        }
        BindInteraction(bound.LaunchRequest, () => Host.UIEvents.Send(UIGameEvents.Launch));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        model?.Dispose();
    }
}
