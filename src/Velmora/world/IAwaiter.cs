using System.Runtime.CompilerServices;

namespace Velmora.Awaitable;

/// <summary>What the language needs to await something: whether it is done, its result, and a continuation.</summary>
public interface IAwaiter<out T> : INotifyCompletion
{
    bool IsCompleted { get; }

    T GetResult();
}
