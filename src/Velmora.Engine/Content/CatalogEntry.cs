namespace Velmora.Engine.Content;

/// <summary>
/// One asset of a catalogue: its content address, what it is (and for data, its registered type name), its
/// labels, the bundle and the file in it that hold it, and the addresses it depends on.
/// </summary>
public sealed record CatalogEntry(string Key, CatalogEntryKind Kind, string? Type, IReadOnlyList<string> Labels, string Bundle, string File, IReadOnlyList<string> Dependencies);
