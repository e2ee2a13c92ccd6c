/*
 * Separates callers that report events and user properties from the provider.
 */
namespace Velmora.Services.Analytics;

public interface IAnalytics
{
    Task InitializeAsync();

    void SendEvent(Event e);

    void SetUserProperty(UserProperty p);
}
