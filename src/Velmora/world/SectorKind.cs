namespace Velmora.SectorShuffler;

/// <summary>The place of a sector in its theme.</summary>
internal enum SectorKind
{
    Opening,
    Middle,
    Closing,
}
