namespace Velmora.Services;

/// <summary>Where the remote configuration in effect came from.</summary>
public enum RemoteConfigOrigin
{
    /// <summary>Nowhere: no document was read, so every key gives its default.</summary>
    None,
    File,
    Http,
}
