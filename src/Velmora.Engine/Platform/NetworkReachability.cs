namespace Velmora.Engine.Platform;

/// <summary>How the content origin can be reached. A desktop has no carrier data network.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
}
