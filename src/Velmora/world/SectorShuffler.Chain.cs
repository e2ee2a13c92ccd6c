using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;

namespace Velmora.SectorShuffler;

public sealed partial class SectorShuffler
{
    /// <summary>Puts the next sector at the end of the chain, or asks for its template so a later step can.</summary>
    public void InstantiateAndAdd()
    {
        Sector? previous = sectors.Count > 0 ? sectors[^1] : null;
        if (previous is null || previous.IsDestroyed)
        {
            Log.Error("No last sector!");
            return;
        }
        if (previous.endAnchor is null || previous.endAnchor.IsDestroyed)
        {
            Log.Error("Last sector has no end anchor!");
            return;
        }
        IReadOnlyList<SectorTheme> playable = EligibleThemes;
        if (playable.Count == 0)
        {
            Log.Error("No eligible themes found!");
            return;
        }
        if (currentLoadingTask is { } loading)
        {
            if (!loading.IsCompleted)
            {
                // Waiting for the template asked for: a filler bridges the gap and nothing is asked twice.
                PlaceIntermediate(previous);
                return;
            }
            currentLoadingTask = null;
            // Complete already, so reading the result never blocks.
            if (loading.IsCompletedSuccessfully && loading.GetAwaiter().GetResult() is { } template)
            {
                currentLoadingAddress = null;
                InstantiateAndPrepare(template, previous);
                return;
            }
            Log.Error($"The sector template at '{currentLoadingAddress}' could not be loaded: {loading.Exception?.GetBaseException().Message ?? "it is not a sector template"}");
            currentLoadingAddress = null;
        }
        ChooseTheme(playable);
        if (ThemeLoader.State == ThemeLoaderState.Loading)
        {
            PlaceIntermediate(previous);
            return;
        }
        string? address = NextAddress(playable);
        if (address is not null)
        {
            currentLoadingAddress = address;
            currentLoadingTask = resourceProvider!.LoadAssetAsync<Template>(address, false);
        }
    }

    /// <summary>Spawns a sector after <paramref name="previousSector"/>, begin anchor on its end anchor, and adds it to the chain.</summary>
    public Sector? InstantiateAndPrepare(Template template, Sector previousSector)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(previousSector);
        GameObject instance = Host.Pool.Spawn(template, Transform);
        Sector sector = instance.GetComponent<Sector>() ?? instance.AddComponent<Sector>();
        sector.Transform.LocalPosition = Vector3.Zero;
        if (sector.beginAnchor is null)
        {
            Log.Error("New sector has no begin anchor!");
            Host.Pool.Despawn(instance);
            return null;
        }
        Vector3 offset = previousSector.endAnchor!.Position - sector.beginAnchor.Position;
        sector.Transform.LocalPosition += offset;
        sectors.Add(sector);
        return sector;
    }

    /// <summary>
    /// Picks a theme when there is none, or the next one when the current theme failed to load, and hands the
    /// chosen theme to the theme loader whenever the loader holds another (a theme chosen as the last one closed
    /// included, once its closing sector has been placed).
    /// </summary>
    private void ChooseTheme(IReadOnlyList<SectorTheme> playable)
    {
        if (currentTheme < 0 || currentTheme >= playable.Count || themeLoadTask is { IsFaulted: true })
        {
            sectorsInCurrentTheme = 0;
            currentTheme = Host.Random.Range(0, playable.Count);
            themeLoadTask = null;
        }
        SectorTheme theme = playable[currentTheme];
        if (!ReferenceEquals(ThemeLoader.CurrentTheme, theme))
        {
            themeLoadTask = ThemeLoader.LoadAsync(theme);
        }
    }

    /// <summary>The next address of the current theme: opening, middle, then middle or (from the fourth on, 49 in 100) closing.</summary>
    private string? NextAddress(IReadOnlyList<SectorTheme> playable)
    {
        SectorTheme theme = playable[currentTheme];
        int r = sectorsInCurrentTheme >= 2 ? Host.Random.Range(0, 100) : 0;
        switch (NextKind(sectorsInCurrentTheme, r))
        {
            case SectorKind.Opening:
                sectorsInCurrentTheme++;
                return theme.beginSectorAddresses.Random();
            case SectorKind.Closing:
                sectorsInCurrentTheme = 0;
                currentTheme = Host.Random.Range(0, playable.Count);
                return theme.endSectorAddresses.Random();
            default:
                sectorsInCurrentTheme++;
                return theme.middleSectorAddresses.Random();
        }
    }

    /// <summary>Which kind of sector follows <paramref name="chosen"/> sectors of a theme, given a draw from 0 to 99.</summary>
    internal static SectorKind NextKind(int chosen, int r) => chosen switch
    {
        0 => SectorKind.Opening,
        1 => SectorKind.Middle,
        >= 3 when r >= 51 => SectorKind.Closing,
        _ => SectorKind.Middle,
    };

    private void PlaceIntermediate(Sector previous)
    {
        if (intermediateSectors.Random() is { Asset: Template template })
        {
            Log.Info("Theme loader: theme is still loading, putting intermediate sector instead");
            InstantiateAndPrepare(template, previous);
        }
    }
}
