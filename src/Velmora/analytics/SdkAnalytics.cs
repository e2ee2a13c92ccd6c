using System.Text;
using Velmora.Engine.Platform;

namespace Velmora.Services.Analytics;

/// <summary>The analytics provider over the game's analytics SDK.</summary>
public sealed class SdkAnalytics : IAnalytics
{
    private readonly AnalyticsSdk sdk;
    private AnalyticsSdk? instance;

    public SdkAnalytics(AnalyticsSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        this.sdk = sdk;
    }

    /// <summary>The SDK once it reported its dependencies available; events go to the SDK either way.</summary>
    public AnalyticsSdk? Instance => instance;

    public async Task InitializeAsync()
    {
        DependencyStatus status = await sdk.CheckAndFixDependenciesAsync();
        if (status == DependencyStatus.Available)
        {
            instance = sdk;
        }
        else
        {
            Log.Error($"Analytics: the SDK's dependencies are not available ({status}).");
        }
    }

    public void SendEvent(Event e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var line = new StringBuilder("Analytics event: ").Append(e.Name);
        foreach (Parameter parameter in e.Parameters)
        {
            line.Append('\n').Append(parameter.Name).Append(": ").Append(parameter.ValueText);
        }
        Log.Info(line.ToString());
        sdk.LogEvent(e.Name, e.Parameters);
    }

    public void SetUserProperty(UserProperty p)
    {
        ArgumentNullException.ThrowIfNull(p);
        Log.Info($"Analytics user property: {p.Name} = {p.ValueText}");
        sdk.SetUserProperty(p.Name, p.ValueText);
    }
}
