namespace Velmora.SceneLoader;

/// <summary>Makes every scene operation awaitable: awaiting a load yields its scene handle, an unload nothing.</summary>
public static class IAsyncOperationExtension
{
    public static AsyncOperationAwaiter GetAwaiter(this IAsyncOperation operation) => new(operation);
}
