/*
 * Logs events and user properties and forwards them to the analytics SDK. InitializeAsync checks
 * the SDK's dependencies and on success publishes it through Instance. SendEvent and
 * SetUserProperty use the field set by the constructor, so they do not wait for that check.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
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
        // Instance stays null while this is awaited. A status other than Available is logged, not
        // thrown, so a caller learns of it from Instance.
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
        // The line is formatted into a pooled buffer, parameter by parameter, with the values as ValueText gives them.
        var line = new DefaultInterpolatedStringHandler(0, 0, CultureInfo.InvariantCulture);
        // A feedback request canceled at launch 3 gives "Analytics event: feedback_request_cancel"
        // and, on the next line, "launch_count: 3".
        line.AppendLiteral("Analytics event: ");
        line.AppendFormatted(e.Name);
        IReadOnlyList<Parameter> parameters = e.Parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            Parameter parameter = parameters[i];
            line.AppendLiteral("\n");
            line.AppendFormatted(parameter.Name);
            line.AppendLiteral(": ");
            // The typed getters avoid the boxing that Value would do for numbers.
            switch (parameter.Type)
            {
                case ParameterType.String:
                    line.AppendFormatted(parameter.StringValue);
                    break;
                case ParameterType.Integer:
                    line.AppendFormatted(parameter.IntegerValue);
                    break;
                case ParameterType.Double:
                    line.AppendFormatted(parameter.DoubleValue);
                    break;
            }
        }
        // The handler is a mutable struct that holds the buffer, so it is passed by reference, not
        // as a copy.
        Log.Info(ref line);
        sdk.LogEvent(e.Name, parameters);
    }

    public void SetUserProperty(UserProperty p)
    {
        ArgumentNullException.ThrowIfNull(p);
        Log.Info($"Analytics user property: {p.Name} = {p.ValueText}");
        // The SDK receives numbers as text too: a double 1.5 arrives as "1.5" in any culture.
        sdk.SetUserProperty(p.Name, p.ValueText);
    }
}
