namespace Velmora.Services.RemoteData;

/// <summary>An operation of the addressable-content system: running, then succeeded or failed, on the main thread.</summary>
public interface IContentHandle
{
    bool IsDone { get; }

    /// <summary>0 to 1; 1 once done.</summary>
    float PercentComplete { get; }

    /// <summary>Why the operation failed; null while it runs and after a success.</summary>
    Exception? OperationException { get; }
}
