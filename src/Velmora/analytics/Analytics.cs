namespace Velmora.Services.Analytics;

/// <summary>The game's analytics service: passes every record to each provider, in order.</summary>
public sealed class Analytics : IAnalytics
{
    private readonly IReadOnlyList<IAnalytics> providers;

    public Analytics(IEnumerable<IAnalytics>? providers = null)
    {
        this.providers = providers is null ? [] : [.. providers];
    }

    /// <summary>Initialises the providers one after another; a failure ends the set-up there.</summary>
    public async Task InitializeAsync()
    {
        foreach (IAnalytics provider in providers)
        {
            await provider.InitializeAsync();
        }
    }

    public void SendEvent(Event e)
    {
        if (e is null)
        {
            return;
        }
        foreach (IAnalytics provider in providers)
        {
            provider.SendEvent(e);
        }
    }

    public void SetUserProperty(UserProperty p)
    {
        if (p is null)
        {
            return;
        }
        foreach (IAnalytics provider in providers)
        {
            provider.SetUserProperty(p);
        }
    }
}
