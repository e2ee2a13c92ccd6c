namespace Velmora.Services.Analytics;

/// <summary>The analytics SDK's answer to its dependency check.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableOther = 1,
}
