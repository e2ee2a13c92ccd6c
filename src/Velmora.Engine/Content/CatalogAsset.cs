namespace Velmora.Engine.Content;

/// <summary>What a catalogue location of an asset carries for its provider: the entry and the bundle holding it.</summary>
internal sealed record CatalogAsset(CatalogEntry Entry, BundleInfo Bundle);
