/*
 * Holds one value that the server assigns and clients receive whole. The setter stores it, marks
 * it dirty and raises OnChange; ReadFull and ReadDelta both go through Apply, which raises only
 * the client-side event. Full and delta forms are the same bytes.
 */
namespace Zelvaran.Net;

/// <summary>One synchronized value written by the server.</summary>
public sealed class SyncVar<T> : SyncBase
{
    private readonly EqualityComparer<T> _comparer = EqualityComparer<T>.Default;
    private readonly T _initial;
    private T _value;
    private bool _dirty;

    public SyncVar(T initial = default!)
    {
        _initial = initial;
        _value = initial;
    }

    /// <summary>Previous value, next value, and whether this call runs on the server side.</summary>
    public event Action<T, T, bool>? OnChange;

    public T Value
    {
        get => _value;
        set
        {
            // Comes before CanWrite, so assigning an equal value does nothing, even where writing
            // is refused.
            if (_comparer.Equals(_value, value)) return;
            if (!CanWrite("SyncVar.Value")) return;
            var previous = _value;
            _value = value;
            // A value set before the server is live is stored without a delta or event; WriteFull
            // still sends it.
            if (!IsServerLive) return;
            _dirty = true;
            MarkDirty();
            Raise(previous, value, true);
            if (HostClientLive) Raise(previous, value, false);
        }
    }

    private void Raise(T previous, T next, bool asServer)
    {
        var handler = OnChange;
        if (handler == null) return;
        try
        {
            handler(previous, next, asServer);
        }
        catch (Exception ex)
        {
            Zelvaran.Engine.Log.Exception(ex);
        }
    }

    internal override void WriteFull(NetWriter writer) => NetSerializer<T>.Write(writer, _value);

    internal override void ReadFull(NetReader reader) => Apply(NetSerializer<T>.Read(reader));

    internal override bool HasDelta => _dirty;
    /// <summary>
    /// Sends the current value, not its history: setting 1, 2 and 3 before a write sends just 3.
    /// </summary>
    internal override void WriteDelta(NetWriter writer) => NetSerializer<T>.Write(writer, _value);
    internal override void ClearDelta() => _dirty = false;
    internal override void ReadDelta(NetReader reader) => Apply(NetSerializer<T>.Read(reader));

    private void Apply(T next)
    {
        // A full read that repeats the known value raises no event.
        if (_comparer.Equals(_value, next)) return;
        var previous = _value;
        _value = next;
        Raise(previous, next, false);
    }

    /// <summary>
    /// Returns to the constructor's value without raising OnChange.
    /// </summary>
    internal override void ResetClient()
    {
        _value = _initial;
        _dirty = false;
    }

    public override string ToString() => _value?.ToString() ?? string.Empty;
}
