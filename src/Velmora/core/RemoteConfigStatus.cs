namespace Velmora.Services;

/// <summary>How the one fetch of the remote configuration ended.</summary>
public enum RemoteConfigStatus
{
    /// <summary>The deployment names no source; there is no remote configuration.</summary>
    NotConfigured,
    Success,

    /// <summary>The source was missing, unreachable, refused or not a JSON object.</summary>
    Failed,

    /// <summary>The address did not answer within <see cref="RemoteConfigService.HttpTimeoutSeconds"/>.</summary>
    TimedOut,
}
