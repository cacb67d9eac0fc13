using System.Numerics;

namespace Pellamor.Engine;

/// <summary>
/// One kind of drawn component, kept in tree order as it comes and goes. A newcomer or a moved one is placed by a
/// binary search in tree order when the list is next read; one disabled keeps its place, skipped, so a pooled copy
/// or a crumbled plank switched on again costs nothing; those whose objects left the world are dropped. Many
/// newcomers at once (a scene loading) are placed by one walk of the tree instead. In a gridded list, a component
/// with a fixed reach is filed by it in cells, and read only where the box asked for meets them.
/// </summary>
internal sealed class KeptDrawList(World world, Func<Component, bool> belongs, Func<Component, DrawnEntry?> entryOf, Action<Component, DrawnEntry> setEntry, bool gridded)
{
    private const float CellSize = 8f;
    // Between neighbours' ranks when the list is ranked afresh: room for a million inserts between two of them.
    private const long RankGap = 1L << 20;

    // How many newcomers are each placed by a search, and past how many the tree is walked (a scene loading).
    private const int FewAtOnce = 8;
    private const int ManyAtOnce = 256;

    private static readonly Comparison<DrawnEntry> ByRank = static (a, b) => a.rank.CompareTo(b.rank);
    private static readonly Comparer<DrawnEntry> RankComparer = Comparer<DrawnEntry>.Create(ByRank);

    private readonly List<DrawnEntry> order = new();
    // Room for a panel's worth of newcomers, so showing one builds nothing.
    private readonly List<DrawnEntry> queue = new(ManyAtOnce);
    // Ranked, not in the grid: no fixed reach, or a mechanic that has not started and so has not said its reach.
    private readonly List<DrawnEntry> anywhere = new();
    private readonly List<DrawnEntry> notStarted = new();
    private readonly Dictionary<(int, int), List<DrawnEntry>> cells = new();
    private readonly List<DrawnEntry> gathered = new();
    private readonly List<DrawnEntry> merged = new();
    private readonly Comparison<DrawnEntry> treeOrder = (a, b) => TreeOrder.Compare(world.SceneManager.LoadedScenes, a.component, b.component);
    private int stamp;
    // Placed entries whose object left the world since the last compaction.
    private int gone;

    public void Made(Component component)
    {
        if (entryOf(component) is null) setEntry(component, new DrawnEntry(component));
    }

    public void Enabled(Component component)
    {
        Made(component);
        var entry = entryOf(component)!;
        if (entry.placed || entry.queued) return;
        entry.queued = true;
        queue.Add(entry);
    }

    public void Gone() => gone++;

    public void Requeue(DrawnEntry entry)
    {
        if (entry.queued || !entry.placed) return;
        entry.queued = true;
        queue.Add(entry);
    }

    /// <summary>Every enabled entry, in tree order.</summary>
    public void All(List<Component> into)
    {
        Settle();
        into.Clear();
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i].component.enabledCalled) into.Add(order[i].component);
        }
    }

    /// <summary>The enabled entries not filed in the grid, in tree order.</summary>
    public void Anywhere(List<Component> into)
    {
        Settle();
        into.Clear();
        for (var i = 0; i < anywhere.Count; i++)
        {
            if (anywhere[i].component.enabledCalled) into.Add(anywhere[i].component);
        }
    }

    /// <summary>The enabled entries not in the grid, and those in it whose reach meets the box; in tree order.</summary>
    public void Near(Vector2 min, Vector2 max, List<Component> into)
    {
        Settle();
        stamp++;
        gathered.Clear();
        for (var i = 0; i < anywhere.Count; i++)
        {
            if (anywhere[i].component.enabledCalled) gathered.Add(anywhere[i]);
        }
        var box = Cells(min, max);
        // A box wider than the grid has cells in use (a huge window, a zoomed-out test) reads the cells in use.
        if ((long)(box.X1 - box.X0 + 1) * (box.Y1 - box.Y0 + 1) > cells.Count)
        {
            foreach (var list in cells.Values) Gather(list, box);
        }
        else
        {
            for (var x = box.X0; x <= box.X1; x++)
            {
                for (var y = box.Y0; y <= box.Y1; y++)
                {
                    if (cells.TryGetValue((x, y), out var list)) Gather(list, box);
                }
            }
        }
        gathered.Sort(ByRank);
        into.Clear();
        for (var i = 0; i < gathered.Count; i++) into.Add(gathered[i].component);
    }

    private void Gather(List<DrawnEntry> list, CellBox box)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry.gathered == stamp || !entry.component.enabledCalled || entry.cells is not { } filed || filed.Overlap(box) == 0) continue;
            entry.gathered = stamp;
            gathered.Add(entry);
        }
    }

    /// <summary>Places what waits, files the mechanics that have started since, and drops what left the world.</summary>
    private void Settle()
    {
        if (queue.Count > ManyAtOnce)
        {
            Rebuild();
            return;
        }
        // A placed entry whose object left the world has no place in the tree to be ordered against.
        if ((gone > 0 && queue.Count > 0) || gone > 16 + order.Count / 4) Compact();
        if (queue.Count > 0) PlaceQueued();
        for (var i = notStarted.Count - 1; i >= 0; i--)
        {
            var entry = notStarted[i];
            if (!entry.placed)
            {
                notStarted.RemoveAt(i);
                continue;
            }
            if (!entry.component.started) continue;
            notStarted.RemoveAt(i);
            RemoveRanked(anywhere, entry);
            File(entry);
        }
    }

    private void PlaceQueued()
    {
        // All out before any goes in: a moved one left at its old rank would mislead the searches.
        for (var i = 0; i < queue.Count; i++)
        {
            queue[i].queued = false;
            if (queue[i].placed) Unplace(queue[i]);
        }
        queue.RemoveAll(static e => !e.component.enabledCalled);
        if (queue.Count <= FewAtOnce)
        {
            foreach (var entry in queue) Place(entry);
        }
        else Merge();
        queue.Clear();
    }

    /// <summary>The queue sorted and merged into the list in one pass, every rank given afresh.</summary>
    private void Merge()
    {
        queue.Sort(treeOrder);
        merged.Clear();
        int a = 0, b = 0;
        while (a < order.Count || b < queue.Count)
        {
            var fromQueue = a == order.Count || (b < queue.Count && treeOrder(queue[b], order[a]) < 0);
            var entry = fromQueue ? queue[b++] : order[a++];
            entry.rank = (merged.Count + 1) * RankGap;
            merged.Add(entry);
            if (fromQueue) entry.placed = true;
        }
        order.Clear();
        order.AddRange(merged);
        merged.Clear();
        // Filed once every rank is final, so the ranked lists they join stay sorted.
        foreach (var entry in queue) File(entry);
    }

    private void Place(DrawnEntry entry)
    {
        int low = 0, high = order.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (treeOrder(order[mid], entry) < 0) low = mid + 1;
            else high = mid;
        }
        var before = low > 0 ? order[low - 1].rank : 0;
        var after = low < order.Count ? order[low].rank : before + 2 * RankGap;
        order.Insert(low, entry);
        entry.placed = true;
        if (after - before < 2) Rerank();
        else entry.rank = before + (after - before) / 2;
        File(entry);
    }

    private void Unplace(DrawnEntry entry)
    {
        RemoveRanked(order, entry);
        entry.placed = false;
        Unfile(entry);
    }

    /// <summary>In the grid by its reach, once it has one; else with the ones drawn wherever the camera is.</summary>
    private void File(DrawnEntry entry)
    {
        if (gridded && entry.component is ISleepsWhenFar far && entry.component.started)
        {
            var (min, max) = far.reach;
            var box = Cells(min, max);
            entry.cells = box;
            for (var x = box.X0; x <= box.X1; x++)
            {
                for (var y = box.Y0; y <= box.Y1; y++)
                {
                    if (!cells.TryGetValue((x, y), out var list)) cells[(x, y)] = list = new List<DrawnEntry>();
                    list.Add(entry);
                }
            }
            return;
        }
        InsertRanked(anywhere, entry);
        if (gridded && entry.component is ISleepsWhenFar) notStarted.Add(entry);
    }

    private void Unfile(DrawnEntry entry)
    {
        if (entry.cells is not { } box)
        {
            RemoveRanked(anywhere, entry);
            return;
        }
        entry.cells = null;
        for (var x = box.X0; x <= box.X1; x++)
        {
            for (var y = box.Y0; y <= box.Y1; y++) cells[(x, y)].Remove(entry);
        }
    }

    private static CellBox Cells(Vector2 min, Vector2 max) =>
        new((int)MathF.Floor(min.X / CellSize), (int)MathF.Floor(min.Y / CellSize), (int)MathF.Floor(max.X / CellSize), (int)MathF.Floor(max.Y / CellSize));

    /// <summary>Drops the entries gone with their objects, one pass over each list.</summary>
    private void Compact()
    {
        gone = 0;
        order.RemoveAll(static e => Dropped(e));
        anywhere.RemoveAll(static e => !e.placed);
        foreach (var list in cells.Values) list.RemoveAll(static e => !e.placed);
    }

    private static bool Dropped(DrawnEntry entry)
    {
        if (!entry.component.gameObject.destroyed) return false;
        entry.placed = false;
        entry.cells = null;
        return true;
    }

    /// <summary>Every entry placed afresh from one walk of the loaded scenes: cheaper than many searches when a scene loads.</summary>
    private void Rebuild()
    {
        foreach (var entry in order)
        {
            entry.placed = false;
            entry.cells = null;
        }
        foreach (var entry in queue) entry.queued = false;
        order.Clear();
        queue.Clear();
        anywhere.Clear();
        notStarted.Clear();
        foreach (var list in cells.Values) list.Clear();
        gone = 0;
        var scenes = world.SceneManager.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].roots;
            for (var r = 0; r < roots.Count; r++) Walk(roots[r]);
        }
    }

    private void Walk(GameObject obj)
    {
        if (!obj.activeSelf || obj.destroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.enabledCalled || !belongs(component)) continue;
            var entry = entryOf(component);
            if (entry is null)
            {
                entry = new DrawnEntry(component);
                setEntry(component, entry);
            }
            entry.placed = true;
            entry.rank = (order.Count + 1) * RankGap;
            order.Add(entry);
            File(entry);
        }
        var children = obj.transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].gameObject);
    }

    private void Rerank()
    {
        for (var i = 0; i < order.Count; i++) order[i].rank = (i + 1) * RankGap;
    }

    private static void InsertRanked(List<DrawnEntry> list, DrawnEntry entry)
    {
        var at = list.BinarySearch(entry, RankComparer);
        list.Insert(at < 0 ? ~at : at, entry);
    }

    private static void RemoveRanked(List<DrawnEntry> list, DrawnEntry entry)
    {
        var at = list.BinarySearch(entry, RankComparer);
        if (at >= 0 && ReferenceEquals(list[at], entry)) list.RemoveAt(at);
        else list.Remove(entry);
    }
}
