using System.Runtime.InteropServices;
using Velmora.Engine.Rendering;

namespace Velmora.Desktop;

/// <summary>
/// Which culling sectors' static scenery must be baked, and which bakes sectors can share. Each frame notes the
/// active static members of every sector; a sector whose members differ from those it last took its bake for
/// looks for a bake of exactly the same pieces in its own space (another copy of the same template, or a region
/// scene loaded again) and bakes only when there is none. A sector whose members are all gone (parked in a pool)
/// keeps its bake, so showing it again anywhere costs nothing. A bake no sector uses any more is kept for a
/// while, the most recently used few, in case the same scenery comes back.
/// </summary>
/// <typeparam name="TBake">What one sector's scenery is baked into.</typeparam>
public sealed class SectorStatics<TBake>(Func<TBake> create, Action<TBake> release)
    where TBake : class
{
    /// <summary>How many bakes no sector uses are kept, for scenery that is shown again later.</summary>
    public const int UnusedKept = 16;

    private readonly Dictionary<CullingSector, Entry> bySector = [];
    private readonly List<Entry> entries = [];
    private readonly List<SharedBake> bakes = [];
    private readonly List<StaticPiece> scratch = [];
    private long frame;
    // Set when a sector gave up a bake, which may leave more unused bakes than are kept.
    private bool left;

    /// <summary>How many sectors are known.</summary>
    public int Count => entries.Count;

    /// <summary>How many bakes are held, used or kept.</summary>
    public int BakeCount => bakes.Count;

    public Entry this[int index] => entries[index];

    /// <summary>Starts a frame: forgets last frame's members and gives up destroyed sectors' bakes.</summary>
    public void Begin()
    {
        frame++;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            Entry entry = entries[i];
            if (entry.Sector.IsDestroyed)
            {
                Leave(entry);
                bySector.Remove(entry.Sector);
                entries[i] = entries[^1];
                entries.RemoveAt(entries.Count - 1);
                continue;
            }
            entry.Current.Clear();
        }
    }

    public void Note(CullingSector sector, MeshRenderer renderer)
    {
        if (!bySector.TryGetValue(sector, out Entry? entry))
        {
            entry = new Entry(sector);
            bySector.Add(sector, entry);
            entries.Add(entry);
        }
        entry.Current.Add(renderer);
    }

    /// <summary>
    /// Ends a frame: each sector shown this frame whose members changed takes the bake of its pieces, and
    /// <paramref name="rebake"/> bakes those no bake had yet; returns how many were baked.
    /// </summary>
    public int End(Action<Entry> rebake)
    {
        int rebaked = 0;
        foreach (Entry entry in entries)
        {
            if (entry.Current.Count == 0 || Same(entry.Current, entry.Baked))
            {
                continue;
            }
            scratch.Clear();
            foreach (MeshRenderer renderer in entry.Current)
            {
                scratch.Add(StaticPiece.InSpaceOf(renderer, entry.Sector.Transform));
            }
            SharedBake? shared = Find(scratch);
            Leave(entry);
            bool baking = shared is null;
            if (shared is null)
            {
                shared = new SharedBake(create(), [.. scratch]);
                bakes.Add(shared);
            }
            entry.Shared = shared;
            shared.Users++;
            if (baking)
            {
                rebake(entry);
                rebaked++;
            }
            entry.Baked.Clear();
            entry.Baked.AddRange(entry.Current);
        }
        DropUnused();
        return rebaked;
    }

    public void Clear()
    {
        foreach (SharedBake shared in bakes)
        {
            release(shared.Bake);
        }
        bakes.Clear();
        entries.Clear();
        bySector.Clear();
    }

    private SharedBake? Find(List<StaticPiece> pieces)
    {
        foreach (SharedBake shared in bakes)
        {
            if (shared.Pieces.Length == pieces.Count && shared.Pieces.AsSpan().SequenceEqual(CollectionsMarshal.AsSpan(pieces)))
            {
                return shared;
            }
        }
        return null;
    }

    private void Leave(Entry entry)
    {
        if (entry.Shared is { } shared)
        {
            shared.Users--;
            shared.LastUsed = frame;
            entry.Shared = null;
            left = true;
        }
    }

    /// <summary>Lets go of the least recently used bakes beyond the few unused ones that are kept.</summary>
    private void DropUnused()
    {
        if (!left)
        {
            return;
        }
        left = false;
        int unused = 0;
        foreach (SharedBake shared in bakes)
        {
            if (shared.Users == 0)
            {
                unused++;
            }
        }
        while (unused > UnusedKept)
        {
            int oldest = -1;
            for (int i = 0; i < bakes.Count; i++)
            {
                if (bakes[i].Users == 0 && (oldest < 0 || bakes[i].LastUsed < bakes[oldest].LastUsed))
                {
                    oldest = i;
                }
            }
            release(bakes[oldest].Bake);
            bakes.RemoveAt(oldest);
            unused--;
        }
    }

    private static bool Same(List<MeshRenderer> current, List<MeshRenderer> baked)
    {
        if (current.Count != baked.Count)
        {
            return false;
        }
        for (int i = 0; i < current.Count; i++)
        {
            if (!ReferenceEquals(current[i], baked[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>One bake, the pieces it was baked from and how many sectors show it.</summary>
    internal sealed class SharedBake(TBake bake, StaticPiece[] pieces)
    {
        public TBake Bake { get; } = bake;

        public StaticPiece[] Pieces { get; } = pieces;

        public int Users { get; set; }

        public long LastUsed { get; set; }
    }

    /// <summary>One sector: the bake it shows, the members it took it for, and its active static members this frame.</summary>
    public sealed class Entry(CullingSector sector)
    {
        public CullingSector Sector { get; } = sector;

        /// <summary>The bake the sector shows; only a sector that has been shown has one.</summary>
        public TBake Bake => Shared?.Bake ?? throw new InvalidOperationException("The sector has not been baked yet.");

        /// <summary>The pieces of the bake, in the sector's space.</summary>
        public IReadOnlyList<StaticPiece> Pieces => Shared?.Pieces ?? [];

        public bool HasBake => Shared is not null;

        public List<MeshRenderer> Baked { get; } = [];

        /// <summary>Shown this frame when it has any.</summary>
        public List<MeshRenderer> Current { get; } = [];

        internal SharedBake? Shared { get; set; }
    }
}
