namespace Velmora.Engine.Core;

/// <summary>Thrown when a destroyed object is used for anything but reading its state.</summary>
public sealed class ObjectDestroyedException(string objectName)
    : InvalidOperationException($"The object '{objectName}' has been destroyed and can no longer be used.")
{
    public string ObjectName { get; } = objectName;
}
