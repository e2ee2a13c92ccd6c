namespace Velmora.Engine.Content;

/// <summary>
/// One member's value as a parsed file holds it: an immutable value decoded once, a reference by file index, a
/// content address, or the JSON of a record decoded for every object built.
/// </summary>
internal sealed class MemberValue
{
    public required DataMember Member { get; init; }

    public bool IsNull { get; init; }

    public object? Value { get; init; }

    public int Object { get; init; }

    public int? Component { get; init; }

    public string? Address { get; init; }

    public byte[]? Json { get; init; }
}
