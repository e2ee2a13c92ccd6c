/*
 * Three load states; a default-initialised value reads as Unloaded, which is zero.
 */
namespace Velmora.SectorShuffler;

public enum ThemeLoaderState
{
    Unloaded = 0,
    Loading = 1,
    Loaded = 2,
}
