using Velmora.Engine.Rendering;

namespace Velmora.Desktop;

/// <summary>
/// Which culling sectors' static scenery must be baked again: each frame notes the active static members of every
/// sector, and only a sector whose members differ from those it was baked from is baked again. A sector whose
/// members are all gone (parked in a pool) keeps its bake, so showing it again anywhere costs nothing; a destroyed
/// sector's bake is let go.
/// </summary>
/// <typeparam name="TBake">What one sector's scenery is baked into.</typeparam>
public sealed class SectorStatics<TBake>(Func<TBake> create, Action<TBake> release)
    where TBake : class
{
    private readonly Dictionary<CullingSector, Entry> bySector = [];
    private readonly List<Entry> entries = [];

    public int Count => entries.Count;

    public Entry this[int index] => entries[index];

    /// <summary>Starts a frame: forgets last frame's members and lets go of destroyed sectors' bakes.</summary>
    public void Begin()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            Entry entry = entries[i];
            if (entry.Sector.IsDestroyed)
            {
                release(entry.Bake);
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
            entry = new Entry(sector, create());
            bySector.Add(sector, entry);
            entries.Add(entry);
        }
        entry.Current.Add(renderer);
    }

    /// <summary>Ends a frame: bakes again each sector shown this frame whose members changed; returns how many.</summary>
    public int End(Action<Entry> rebake)
    {
        int rebaked = 0;
        foreach (Entry entry in entries)
        {
            if (entry.Current.Count == 0 || Same(entry.Current, entry.Baked))
            {
                continue;
            }
            rebake(entry);
            entry.Baked.Clear();
            entry.Baked.AddRange(entry.Current);
            rebaked++;
        }
        return rebaked;
    }

    public void Clear()
    {
        foreach (Entry entry in entries)
        {
            release(entry.Bake);
        }
        entries.Clear();
        bySector.Clear();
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

    /// <summary>One sector: its bake, the members it was baked from, and its active static members this frame.</summary>
    public sealed class Entry(CullingSector sector, TBake bake)
    {
        public CullingSector Sector { get; } = sector;

        public TBake Bake { get; } = bake;

        public List<MeshRenderer> Baked { get; } = [];

        /// <summary>Shown this frame when it has any.</summary>
        public List<MeshRenderer> Current { get; } = [];
    }
}
