namespace Velmora.Services;

/// <summary>The end of the remote-configuration fetch.</summary>
public readonly record struct RemoteConfigResponse(RemoteConfigStatus Status, RemoteConfigOrigin Origin);
