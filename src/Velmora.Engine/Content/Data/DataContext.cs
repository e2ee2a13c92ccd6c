using System.Text.Json;
using Velmora.Engine.Core;

namespace Velmora.Engine.Content;

/// <summary>
/// What the reference and address converters refer to while one file is written or read on this thread: the
/// file's objects by index, and templates by content address.
/// </summary>
internal abstract class DataContext
{
    [ThreadStatic]
    private static DataContext? current;

    public static DataContext Current => current ?? throw new JsonException("Object references and content addresses can only appear in template and scene files.");

    public Scope Enter()
    {
        DataContext? previous = current;
        current = this;
        return new Scope(previous);
    }

    /// <summary>Writes a reference to an object or component of the file being written.</summary>
    public virtual void WriteReference(Utf8JsonWriter writer, object target) => throw new InvalidOperationException("This context only reads.");

    public virtual string AddressOf(Template template) => throw new InvalidOperationException("This context only reads.");

    /// <summary>The object (no component index) or component at a file index, checked against <paramref name="expected"/>.</summary>
    public virtual object? ResolveReference(int objectIndex, int? componentIndex, Type expected) => throw new InvalidOperationException("This context only writes.");

    public virtual Template? ResolveAddress(string address) => throw new InvalidOperationException("This context only writes.");

    public readonly struct Scope(DataContext? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }
}
