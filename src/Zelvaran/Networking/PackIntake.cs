using Zelvaran.Data;

namespace Zelvaran.Networking;

/// <summary>What a joining client lets a host send it: the transfers it has asked for, each with the chunks come so
/// far, and how many distinct packs it has asked one host for. A host can announce new packs as often as it likes
/// and start transfers it never finishes, so few run at once (<see cref="MaxAtOnce"/>), one that sends nothing for
/// <see cref="IdleSeconds"/> is dropped with its memory, and past <see cref="Allowance"/> distinct packs in a session
/// nothing more is asked for.</summary>
public sealed class PackIntake
{
    public const int MaxAtOnce = 3;
    public const double IdleSeconds = 10.0;
    public const int Allowance = 32;

    private readonly Dictionary<string, Transfer> _transfers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);
    private readonly List<string> _idle = new();

    private sealed class Transfer(double since)
    {
        public ChunkAssembler? Assembler;
        public double LastActivity = since;
    }

    /// <summary>Transfers asked for and not yet ended.</summary>
    public int Running => _transfers.Count;

    /// <summary>Bytes held in the chunks of the running transfers.</summary>
    public long HeldBytes
    {
        get
        {
            long total = 0;
            foreach (var t in _transfers.Values) total += t.Assembler?.ReceivedBytes ?? 0;
            return total;
        }
    }

    public bool IsRunning(string id) => _transfers.ContainsKey(id);

    /// <summary>Whether pack <paramref name="id"/> may be asked for at <paramref name="now"/>; when it may, its
    /// transfer starts here. <paramref name="overAllowance"/> is true the first time a pack is refused because the
    /// host has had its allowance (the caller logs that once); a refusal for the running transfers is silent, and
    /// the pack is asked for once one of them ends.</summary>
    public bool TryBegin(string id, double now, out bool overAllowance)
    {
        overAllowance = false;
        if (_transfers.ContainsKey(id)) return false;
        if (!_asked.Contains(id) && _asked.Count >= Allowance)
        {
            overAllowance = !OverAllowance;
            OverAllowance = true;
            return false;
        }
        if (_transfers.Count >= MaxAtOnce) return false;
        _asked.Add(id);
        _transfers[id] = new Transfer(now);
        return true;
    }

    /// <summary>The host has announced more packs than it may have asked for in this session.</summary>
    public bool OverAllowance { get; private set; }

    /// <summary>The assembler of a running transfer, made on its first chunk for <paramref name="total"/> chunks
    /// (anew when the total changes); false when the transfer is not running. <paramref name="assembler"/> is null
    /// when a total cannot belong to a pack within <paramref name="maxBytes"/>.</summary>
    public bool TryGetAssembler(string id, int total, long maxBytes, double now, out ChunkAssembler? assembler)
    {
        assembler = null;
        if (!_transfers.TryGetValue(id, out var t)) return false;
        t.LastActivity = now;
        if (t.Assembler == null || t.Assembler.Total != total) t.Assembler = ChunkAssembler.TryCreate(total, maxBytes);
        assembler = t.Assembler;
        return true;
    }

    /// <summary>The transfer ended (received, failed, withdrawn): its memory goes.</summary>
    public void End(string id) => _transfers.Remove(id);

    /// <summary>The transfers whose host has sent nothing for <see cref="IdleSeconds"/>; they are ended here and the
    /// caller reports them. The list is reused by the next call.</summary>
    public IReadOnlyList<string> TakeIdle(double now)
    {
        _idle.Clear();
        foreach (var (id, t) in _transfers)
            if (now - t.LastActivity >= IdleSeconds) _idle.Add(id);
        foreach (var id in _idle) _transfers.Remove(id);
        return _idle;
    }

    /// <summary>The running transfers of packs that are not in <paramref name="followed"/> any more (the host
    /// announces another): ended here, listed for the caller.</summary>
    public IReadOnlyList<string> TakeWithdrawn(IReadOnlySet<string> followed)
    {
        _idle.Clear();
        foreach (var id in _transfers.Keys)
            if (!followed.Contains(id)) _idle.Add(id);
        foreach (var id in _idle) _transfers.Remove(id);
        return _idle;
    }

    /// <summary>A new session with another host.</summary>
    public void Clear()
    {
        _transfers.Clear();
        _asked.Clear();
        OverAllowance = false;
    }
}
