namespace Zelvaran.Engine;

/// <summary>A set that keeps the order its items joined in. Adding, removing and looking up an item cost the
/// same however many there are (a town enables and destroys thousands of renderers at once), and a pass walks
/// a snapshot that is copied again only after the set changed: items that join or leave during a pass change
/// the next one, and a steady frame copies nothing.</summary>
internal sealed class OrderedSet<T> where T : class
{
    private readonly List<T?> _slots = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private T[] _snapshot = Array.Empty<T>();
    private int _holes;
    private bool _dirty;

    public int Count => _index.Count;

    public bool Contains(T item) => _index.ContainsKey(item);

    /// <summary>Adds the item at the end; false when it is already in.</summary>
    public bool Add(T item)
    {
        if (!_index.TryAdd(item, _slots.Count)) return false;
        _slots.Add(item);
        _dirty = true;
        return true;
    }

    /// <summary>Takes the item out, leaving the others in their order; false when it was not in.</summary>
    public bool Remove(T item)
    {
        if (!_index.Remove(item, out int at)) return false;
        _slots[at] = null;
        _holes++;
        _dirty = true;
        // Holes are closed in one sweep once they outnumber the items, so removals stay cheap on average.
        if (_holes > 16 && _holes > _index.Count) Compact();
        return true;
    }

    /// <summary>The items in order. The array is never changed afterwards: a later change makes a new one.</summary>
    public T[] Snapshot()
    {
        if (_dirty)
        {
            Compact();
            _snapshot = _index.Count == 0 ? Array.Empty<T>() : new T[_slots.Count];
            for (int i = 0; i < _snapshot.Length; i++) _snapshot[i] = _slots[i]!;
            _dirty = false;
        }
        return _snapshot;
    }

    /// <summary>Reorders the items by <paramref name="compare"/>, keeping the join order among equals.</summary>
    public void StableSort(Comparison<T> compare)
    {
        Compact();
        var items = new (T Item, int At)[_slots.Count];
        for (int i = 0; i < items.Length; i++) items[i] = (_slots[i]!, i);
        Array.Sort(items, (a, b) =>
        {
            int c = compare(a.Item, b.Item);
            return c != 0 ? c : a.At.CompareTo(b.At);
        });
        for (int i = 0; i < items.Length; i++)
        {
            if (!ReferenceEquals(_slots[i], items[i].Item)) _dirty = true;
            _slots[i] = items[i].Item;
            _index[items[i].Item] = i;
        }
    }

    public void Clear()
    {
        _slots.Clear();
        _index.Clear();
        _holes = 0;
        _snapshot = Array.Empty<T>();
        _dirty = false;
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _slots.Count; r++)
        {
            var item = _slots[r];
            if (item == null) continue;
            _slots[w] = item;
            _index[item] = w;
            w++;
        }
        _slots.RemoveRange(w, _slots.Count - w);
        _holes = 0;
    }
}
