namespace Velmora.Engine.Content;

/// <summary>A bundle as its catalogue lists it: its file name, its size in bytes and the SHA-256 of its bytes (lower-case hex).</summary>
public sealed record BundleInfo(string Name, long Size, string Sha256);
