namespace Velmora.RegionLoader;

/// <summary>Where a region's scene stands.</summary>
public enum State
{
    Loaded = 0,
    Loading = 1,
    Unloading = 2,
    Unloaded = 3,
}
