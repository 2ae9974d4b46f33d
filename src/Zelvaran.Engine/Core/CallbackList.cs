namespace Zelvaran.Engine;

/// <summary>The enabled components that override one frame callback, in the order they were created. A pass
/// walks a snapshot that is copied again only after the list changed, so that components enabled during a pass
/// wait for the next one and a steady frame copies nothing.</summary>
internal sealed class CallbackList
{
    private readonly List<Component> _items = new();
    private Component[] _snapshot = Array.Empty<Component>();
    private bool _dirty;

    public int Count => _items.Count;

    public void Add(Component c)
    {
        int at = IndexOf(c.Sequence);
        if (at >= 0) return;
        _items.Insert(~at, c);
        _dirty = true;
    }

    public void Remove(Component c)
    {
        int at = IndexOf(c.Sequence);
        if (at < 0) return;
        _items.RemoveAt(at);
        _dirty = true;
    }

    public Component[] Snapshot()
    {
        if (_dirty)
        {
            _snapshot = _items.ToArray();
            _dirty = false;
        }
        return _snapshot;
    }

    public void Clear()
    {
        _items.Clear();
        _snapshot = Array.Empty<Component>();
        _dirty = false;
    }

    // Sequences grow with creation, so the list stays sorted by them and a lookup is a binary search.
    private int IndexOf(long sequence)
    {
        int lo = 0, hi = _items.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long s = _items[mid].Sequence;
            if (s == sequence) return mid;
            if (s < sequence) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}
