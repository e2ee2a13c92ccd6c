namespace Velmora.Engine.Core;

/// <summary>
/// Behaviours kept in creation order. Changes made while the list is being walked are held back until the walk
/// ends, so a behaviour enabled during a phase is first called in the next one; one disabled during a phase is
/// skipped at once.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> items = [];
    private readonly List<Behaviour> pendingAdds = [];
    private int walkDepth;
    private bool hasHoles;

    public int Count => items.Count;

    public void Add(Behaviour behaviour)
    {
        if (walkDepth > 0)
        {
            pendingAdds.Add(behaviour);
            return;
        }
        Insert(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        int pending = pendingAdds.IndexOf(behaviour);
        if (pending >= 0)
        {
            pendingAdds.RemoveAt(pending);
            return;
        }
        int index = IndexOf(behaviour);
        if (index < 0)
        {
            return;
        }
        if (walkDepth > 0)
        {
            items[index] = null;
            hasHoles = true;
        }
        else
        {
            items.RemoveAt(index);
        }
    }

    /// <summary>Begins a walk; entries read through <see cref="this[int]"/> may be null for removed behaviours.</summary>
    public void BeginWalk() => walkDepth++;

    public Behaviour? this[int index] => items[index];

    public void EndWalk()
    {
        walkDepth--;
        if (walkDepth > 0)
        {
            return;
        }
        if (hasHoles)
        {
            items.RemoveAll(static b => b is null);
            hasHoles = false;
        }
        if (pendingAdds.Count > 0)
        {
            foreach (Behaviour behaviour in pendingAdds)
            {
                Insert(behaviour);
            }
            pendingAdds.Clear();
        }
    }

    private void Insert(Behaviour behaviour)
    {
        int index = LowerBound(behaviour.CreationIndex);
        if (index < items.Count && ReferenceEquals(items[index], behaviour))
        {
            return;
        }
        items.Insert(index, behaviour);
    }

    private int IndexOf(Behaviour behaviour)
    {
        int index = LowerBound(behaviour.CreationIndex);
        if (index < items.Count && ReferenceEquals(items[index], behaviour))
        {
            return index;
        }
        // Holes left by a walk break the ordering only for nulls; fall back to a scan.
        return hasHoles ? items.IndexOf(behaviour) : -1;
    }

    private int LowerBound(long creationIndex)
    {
        int low = 0;
        int high = items.Count;
        while (low < high)
        {
            int mid = (low + high) >>> 1;
            Behaviour? at = items[mid];
            long key = at?.CreationIndex ?? NearestKey(mid);
            if (key < creationIndex)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }
        return low;
    }

    // A hole keeps its place in the order: read the key of the nearest live entry before it.
    private long NearestKey(int index)
    {
        for (int i = index - 1; i >= 0; i--)
        {
            if (items[i] is { } live)
            {
                return live.CreationIndex;
            }
        }
        return long.MinValue;
    }
}
