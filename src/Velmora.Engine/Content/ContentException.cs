namespace Velmora.Engine.Content;

/// <summary>A content operation that failed: a file or address that is missing, unreachable, too large, or not what its catalogue says.</summary>
public sealed class ContentException(string message, Exception? inner = null, bool isMissing = false) : Exception(message, inner)
{
    /// <summary>The file or address simply is not there (a 404, or no such file).</summary>
    public bool IsMissing { get; } = isMissing;
}
