namespace Velmora.Engine.Content;

/// <summary>How far the downloads of an operation are: bytes done of bytes to fetch.</summary>
public readonly record struct DownloadStatus(long TotalBytes, long DownloadedBytes, bool IsDone)
{
    /// <summary>0 to 1; 1 once done.</summary>
    public float Percent => IsDone ? 1f : TotalBytes <= 0 ? 0f : (float)((double)DownloadedBytes / TotalBytes);
}
