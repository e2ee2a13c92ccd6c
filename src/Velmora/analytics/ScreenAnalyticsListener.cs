/*
 * Sends a screen event whenever the UI raises ScreenShown while this behaviour is enabled.
 */
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Services.Analytics;

/// <summary>Reports every screen the UI shows, except those whose category and name are both on the blacklist.</summary>
public sealed class ScreenAnalyticsListener : Behaviour
{
    public List<ViewCategoryAndName> viewBlacklist = [];

    public void OnViewShow(UIScreen view)
    {
        ArgumentNullException.ThrowIfNull(view);
        foreach (ViewCategoryAndName entry in viewBlacklist)
        {
            // Both must match exactly, including case; an entry matching only the name does not
            // silence the screen.
            if (entry.category == view.category && entry.name == view.ScreenName)
            {
                return;
            }
        }
        // Analytics is looked up at each showing; without it, or for a nameless screen, nothing is
        // sent.
        if (ServiceContainer.Shared.analytics is { } analytics && EventsFactory.Screen(view.ScreenName, null) is { } shown)
        {
            analytics.SendEvent(shown);
        }
    }

    protected override void OnEnable() => Host.UI.ScreenShown += OnViewShow;

    protected override void OnDisable() => Host.UI.ScreenShown -= OnViewShow;
}
