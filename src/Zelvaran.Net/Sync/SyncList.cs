/*
 * Holds a list that the server edits and clients rebuild from the wire. Each edit is applied to
 * _items first, then Record appends an operation byte and the operands a reader needs to Delta,
 * and Raise tells subscribers. On the receiving side ReadFull replaces the whole content, while
 * ReadDelta replays operations in the order they were written. Since indexes refer to the list as
 * it stood at that operation, both sides must apply the same operations in the same order. The
 * operand layouts in Record and ReadDelta must change together.
 */
using System.Collections;

namespace Zelvaran.Net;

/// <summary>A synchronized list written by the server. Observers receive its operations in order.</summary>
public sealed class SyncList<T> : SyncCollection, IReadOnlyList<T>
{
    /// <summary>Longest list a client accepts from the wire.</summary>
    public const int MaxCount = 65536;

    private readonly List<T> _items = new();

    /// <summary>Operation, index, old item, new item, and whether this call runs on the server side.</summary>
    public event Action<SyncListOperation, int, T, T, bool>? OnChange;

    public int Count => _items.Count;

    public T this[int index]
    {
        get => _items[index];
        set
        {
            // A refused write returns before _items is touched, so neither the list nor Delta
            // changes.
            if (!CanWrite("SyncList.Set")) return;
            // Read before the overwrite, because the event reports the old item; a bad index
            // throws here, before anything is changed or recorded.
            var old = _items[index];
            _items[index] = value;
            Record(SyncListOperation.Set, index, old, value);
        }
    }

    public void Add(T item)
    {
        if (!CanWrite("SyncList.Add")) return;
        _items.Add(item);
        // The index is taken after the append: adding to a list of 3 reports index 3.
        Record(SyncListOperation.Add, _items.Count - 1, default!, item);
    }

    public void Insert(int index, T item)
    {
        if (!CanWrite("SyncList.Insert")) return;
        _items.Insert(index, item);
        Record(SyncListOperation.Insert, index, default!, item);
    }

    public void RemoveAt(int index)
    {
        if (!CanWrite("SyncList.RemoveAt")) return;
        var old = _items[index];
        _items.RemoveAt(index);
        Record(SyncListOperation.RemoveAt, index, old, default!);
    }

    public bool Remove(T item)
    {
        int i = _items.IndexOf(item);
        if (i < 0) return false;
        // RemoveAt returns nothing and may be refused by CanWrite, so the drop in count is what
        // shows that the item went.
        int before = _items.Count;
        RemoveAt(i);
        return _items.Count < before;
    }

    public void Clear()
    {
        if (!CanWrite("SyncList.Clear")) return;
        // While the server is live, clearing an empty list goes on to record and raise a Clear.
        if (_items.Count == 0 && !IsServerLive) return;
        _items.Clear();
        Record(SyncListOperation.Clear, -1, default!, default!);
    }

    public bool Contains(T item) => _items.Contains(item);
    public int IndexOf(T item) => _items.IndexOf(item);

    private void Record(SyncListOperation op, int index, T oldItem, T newItem)
    {
        // Edits made before the server is live change only _items; they reach a client through
        // WriteFull, not as operations, and raise no event.
        if (!IsServerLive) return;
        Delta.WriteByte((byte)op);
        switch (op)
        {
            // Add carries no index because the reader appends at its own end. Set at index 2
            // writes byte 2, then the integer 2, then the item; Clear writes its byte alone.
            case SyncListOperation.Add:
                NetSerializer<T>.Write(Delta, newItem);
                break;
            case SyncListOperation.Insert:
            case SyncListOperation.Set:
                Delta.WriteInt32(index);
                NetSerializer<T>.Write(Delta, newItem);
                break;
            case SyncListOperation.RemoveAt:
                Delta.WriteInt32(index);
                break;
        }
        // The record is complete and counted before any handler runs, so a handler that edits the
        // list again appends its own record after this one, not inside it.
        CountOperation();
        MarkDirty();
        Raise(op, index, oldItem, newItem, true);
        // With a host client live, the same change is raised again as a client-side one, straight
        // from here and not through ReadDelta.
        if (HostClientLive) Raise(op, index, oldItem, newItem, false);
    }

    private void Raise(SyncListOperation op, int index, T oldItem, T newItem, bool asServer)
    {
        var handler = OnChange;
        if (handler == null) return;
        // A throwing subscriber is logged and stops here, so it cannot abort the edit or leave
        // ReadDelta halfway through its operations.
        try
        {
            handler(op, index, oldItem, newItem, asServer);
        }
        catch (Exception ex)
        {
            Zelvaran.Engine.Log.Exception(ex);
        }
    }

    internal override void WriteFull(NetWriter writer)
    {
        writer.WriteInt32(_items.Count);
        foreach (var item in _items) NetSerializer<T>.Write(writer, item);
    }

    internal override void ReadFull(NetReader reader)
    {
        int count = reader.ReadInt32();
        // Checked before the array is allocated, so a count from the wire cannot ask for more than
        // MaxCount slots.
        if (count < 0 || count > MaxCount) throw new NetReadException("list count " + count);
        var items = new T[count];
        // All items are read before _items is touched; a read that throws leaves the old content
        // in place and raises nothing.
        for (int i = 0; i < count; i++) items[i] = NetSerializer<T>.Read(reader);
        if (_items.Count > 0)
        {
            _items.Clear();
            Raise(SyncListOperation.Clear, -1, default!, default!, false);
        }
        foreach (var item in items)
        {
            // Items go in one at a time so that each handler sees the list as of its own event:
            // for two items, index 0 with Count 1, then index 1 with Count 2.
            _items.Add(item);
            Raise(SyncListOperation.Add, _items.Count - 1, default!, item, false);
        }
    }

    /// <summary>
    /// Applies each operation as soon as it is read, so an exception partway keeps the earlier ones
    /// and their events, unlike ReadFull.
    /// </summary>
    internal override void ReadDelta(NetReader reader)
    {
        int count = reader.ReadInt32();
        if (count < 0 || count > MaxCount) throw new NetReadException("list operation count " + count);
        for (int i = 0; i < count; i++)
        {
            var op = (SyncListOperation)reader.ReadByte();
            switch (op)
            {
                case SyncListOperation.Add:
                {
                    if (_items.Count >= MaxCount) throw new NetReadException("list too long");
                    var item = NetSerializer<T>.Read(reader);
                    _items.Add(item);
                    Raise(op, _items.Count - 1, default!, item, false);
                    break;
                }
                case SyncListOperation.Insert:
                {
                    int index = reader.ReadInt32();
                    var item = NetSerializer<T>.Read(reader);
                    // An index equal to Count is valid here and appends: with 3 items Insert takes
                    // 0 to 3, while Set and RemoveAt take 0 to 2.
                    if (index < 0 || index > _items.Count || _items.Count >= MaxCount)
                        throw new NetReadException("list insert at " + index);
                    _items.Insert(index, item);
                    Raise(op, index, default!, item, false);
                    break;
                }
                case SyncListOperation.Set:
                {
                    int index = reader.ReadInt32();
                    var item = NetSerializer<T>.Read(reader);
                    if (index < 0 || index >= _items.Count) throw new NetReadException("list set at " + index);
                    var old = _items[index];
                    _items[index] = item;
                    Raise(op, index, old, item, false);
                    break;
                }
                case SyncListOperation.RemoveAt:
                {
                    int index = reader.ReadInt32();
                    if (index < 0 || index >= _items.Count) throw new NetReadException("list remove at " + index);
                    var old = _items[index];
                    _items.RemoveAt(index);
                    Raise(op, index, old, default!, false);
                    break;
                }
                case SyncListOperation.Clear:
                    _items.Clear();
                    Raise(op, -1, default!, default!, false);
                    break;
                default:
                    // The operand length of an unknown code is not known, so the reader cannot
                    // skip it and go on.
                    throw new NetReadException("list operation " + (byte)op);
            }
        }
    }

    /// <summary>
    /// Empties the list and drops recorded operations without raising OnChange.
    /// </summary>
    internal override void ResetClient()
    {
        _items.Clear();
        ClearDelta();
    }

    /// <summary>
    /// Returns the list's struct enumerator, so a foreach over SyncList itself does not allocate;
    /// the interface versions box it.
    /// </summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
