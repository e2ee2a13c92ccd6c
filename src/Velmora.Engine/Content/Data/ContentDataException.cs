namespace Velmora.Engine.Content;

/// <summary>A data file or catalogue that cannot be read or written; the message names the file, the object and the field.</summary>
public sealed class ContentDataException(string message, Exception? inner = null) : Exception(message, inner);
