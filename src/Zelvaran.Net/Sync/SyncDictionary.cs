/*
 * Keeps a dictionary in step between the server and its observers. On a live server, Set, Remove
 * and Clear change the local items, append the operation to the inherited Delta buffer and finish
 * in Recorded, which counts it, marks the object dirty and raises OnChange. Receivers replay those
 * bytes in ReadDelta, while WriteFull and ReadFull carry the whole contents for a spawn. Keys and
 * values go through NetSerializer, so both types need a registered pair, and the write and read
 * layouts must change together.
 */
using System.Collections;

namespace Zelvaran.Net;

/// <summary>A synchronized dictionary written by the server.</summary>
public sealed class SyncDictionary<TKey, TValue> : SyncCollection, IReadOnlyDictionary<TKey, TValue> where TKey : notnull
{
    /// <summary>
    /// Checked on receipt, against both the number of entries and the number of operations in one
    /// delta.
    /// </summary>
    public const int MaxCount = 65536;

    private readonly Dictionary<TKey, TValue> _items = new();

    /// <summary>Operation, key, value (the new one for a set, the removed one for a remove), and whether this
    /// call runs on the server side.</summary>
    public event Action<SyncDictionaryOperation, TKey, TValue, bool>? OnChange;

    public int Count => _items.Count;
    public TValue this[TKey key]
    {
        get => _items[key];
        // Goes through Set, so an indexer write is checked and recorded like any other.
        set => Set(key, value);
    }

    public IEnumerable<TKey> Keys => _items.Keys;
    public IEnumerable<TValue> Values => _items.Values;
    public bool ContainsKey(TKey key) => _items.ContainsKey(key);
    public bool TryGetValue(TKey key, out TValue value) => _items.TryGetValue(key, out value!);

    /// <summary>
    /// Values are not compared, so storing an equal value is still sent and raised. Changing an
    /// object held as a value goes unnoticed until Set is called again.
    /// </summary>
    public void Set(TKey key, TValue value)
    {
        if (!CanWrite("SyncDictionary.Set")) return;
        _items[key] = value;
        // Before the server has the object live, the write only shapes the starting contents, with
        // no callback and no delta; WriteFull sends them later.
        if (!IsServerLive) return;
        Delta.WriteByte((byte)SyncDictionaryOperation.Set);
        NetSerializer<TKey>.Write(Delta, key);
        NetSerializer<TValue>.Write(Delta, value);
        Recorded(SyncDictionaryOperation.Set, key, value);
    }

    /// <summary>
    /// False means either a refused write or an absent key; neither records anything.
    /// </summary>
    public bool Remove(TKey key)
    {
        if (!CanWrite("SyncDictionary.Remove")) return false;
        // The old value is kept for the local callback only; the wire carries just the key, and a
        // receiver reports the value it held itself.
        if (!_items.Remove(key, out var old)) return false;
        if (!IsServerLive) return true;
        Delta.WriteByte((byte)SyncDictionaryOperation.Remove);
        NetSerializer<TKey>.Write(Delta, key);
        Recorded(SyncDictionaryOperation.Remove, key, old);
        return true;
    }

    public void Clear()
    {
        if (!CanWrite("SyncDictionary.Clear")) return;
        _items.Clear();
        if (!IsServerLive) return;
        Delta.WriteByte((byte)SyncDictionaryOperation.Clear);
        Recorded(SyncDictionaryOperation.Clear, default!, default!);
    }

    /// <summary>
    /// Call only after the operation's bytes are in Delta, so that count and bytes agree. Handlers
    /// run last: one that writes to this dictionary appends its operation after the current one,
    /// keeping the order receivers replay.
    /// </summary>
    private void Recorded(SyncDictionaryOperation op, TKey key, TValue value)
    {
        CountOperation();
        MarkDirty();
        Raise(op, key, value, true);
        // On a host, client and server share this instance, so the client-side callback is raised
        // here too.
        if (HostClientLive) Raise(op, key, value, false);
    }

    /// <summary>
    /// A throwing handler is logged and does not stop the caller, though handlers subscribed after
    /// it miss that call.
    /// </summary>
    private void Raise(SyncDictionaryOperation op, TKey key, TValue value, bool asServer)
    {
        var handler = OnChange;
        if (handler == null) return;
        try
        {
            handler(op, key, value, asServer);
        }
        catch (Exception ex)
        {
            Zelvaran.Engine.Log.Exception(ex);
        }
    }

    internal override void WriteFull(NetWriter writer)
    {
        writer.WriteInt32(_items.Count);
        foreach (var kv in _items)
        {
            NetSerializer<TKey>.Write(writer, kv.Key);
            NetSerializer<TValue>.Write(writer, kv.Value);
        }
    }

    internal override void ReadFull(NetReader reader)
    {
        int count = reader.ReadInt32();
        if (count < 0 || count > MaxCount) throw new NetReadException("dictionary count " + count);
        // All pairs are read before the items are touched, so a malformed message throws with the
        // old contents intact and no callback raised.
        var pairs = new KeyValuePair<TKey, TValue>[count];
        for (int i = 0; i < count; i++)
        {
            var key = NetSerializer<TKey>.Read(reader);
            if (key is null) throw new NetReadException("null dictionary key");
            pairs[i] = new(key, NetSerializer<TValue>.Read(reader));
        }
        // An empty dictionary raises no Clear, so a first fill shows up as Set calls alone.
        if (_items.Count > 0)
        {
            _items.Clear();
            Raise(SyncDictionaryOperation.Clear, default!, default!, false);
        }
        foreach (var kv in pairs)
        {
            _items[kv.Key] = kv.Value;
            Raise(SyncDictionaryOperation.Set, kv.Key, kv.Value, false);
        }
    }

    internal override void ReadDelta(NetReader reader)
    {
        int count = reader.ReadInt32();
        if (count < 0 || count > MaxCount) throw new NetReadException("dictionary operation count " + count);
        // Operations apply one at a time, so a handler sees the contents as they stood right after
        // its own operation.
        for (int i = 0; i < count; i++)
        {
            var op = (SyncDictionaryOperation)reader.ReadByte();
            switch (op)
            {
                case SyncDictionaryOperation.Set:
                {
                    var key = NetSerializer<TKey>.Read(reader);
                    var value = NetSerializer<TValue>.Read(reader);
                    if (key is null) throw new NetReadException("null dictionary key");
                    // At 65536 entries an existing key can still be replaced; only a new one is
                    // refused.
                    if (!_items.ContainsKey(key) && _items.Count >= MaxCount) throw new NetReadException("dictionary too large");
                    _items[key] = value;
                    Raise(op, key, value, false);
                    break;
                }
                case SyncDictionaryOperation.Remove:
                {
                    var key = NetSerializer<TKey>.Read(reader);
                    // An absent key is skipped without a callback; its bytes are already consumed,
                    // so the next operation starts in the right place.
                    if (key is not null && _items.Remove(key, out var old)) Raise(op, key, old, false);
                    break;
                }
                case SyncDictionaryOperation.Clear:
                    _items.Clear();
                    Raise(op, default!, default!, false);
                    break;
                default:
                    // The length of an unknown operation cannot be known, so nothing after it
                    // could be read.
                    throw new NetReadException("dictionary operation " + (byte)op);
            }
        }
    }

    /// <summary>
    /// Empties the contents and any pending delta without raising OnChange.
    /// </summary>
    internal override void ResetClient()
    {
        _items.Clear();
        ClearDelta();
    }

    /// <summary>
    /// Walks the live items, not a copy, so adding a key inside a foreach makes its next step
    /// throw.
    /// </summary>
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
