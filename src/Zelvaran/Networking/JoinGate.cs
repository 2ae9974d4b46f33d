using System.Net;

namespace Zelvaran.Networking;

/// <summary>Keeps strangers from holding the server's slots. Connections still joining draw on a pool of their
/// own, apart from the players' slots; a connection must finish joining (scene loaded, name set) within a deadline,
/// and one address may have only a few connections that have not yet joined (loopback addresses have no such
/// limit: a machine's own test clients and a player's second window). A connection the deadline drops puts its
/// address on a cool-down, loopback too (an honest client always finishes joining), during which new connections
/// from it are refused at once; each repeat doubles it, up to <see cref="MaxCoolDownSeconds"/>.</summary>
public sealed class JoinGate
{
    /// <summary>The longest cool-down an address gets for repeats, s.</summary>
    public const double MaxCoolDownSeconds = 600;

    /// <summary>Addresses whose cool-downs are remembered; past this, those run out are forgotten first, then
    /// the one that runs out soonest.</summary>
    public const int MaxCoolingAddresses = 1024;

    private readonly Dictionary<int, (string Host, double Since)> _pending = new();
    private readonly Dictionary<string, (double Until, int Strikes)> _coolDowns = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<int> _overdue = new();

    public JoinGate(float deadlineSeconds, int perAddressLimit, int joiningPool = 0, float coolDownSeconds = 0f)
    {
        DeadlineSeconds = deadlineSeconds;
        PerAddressLimit = perAddressLimit;
        JoiningPool = joiningPool;
        CoolDownSeconds = coolDownSeconds;
    }

    /// <summary>Connections that may be joining at a time, from all addresses; 0 or less admits any number.</summary>
    public int JoiningPool { get; }

    /// <summary>First cool-down of an address after the deadline dropped one of its connections, s; 0 or less none.</summary>
    public float CoolDownSeconds { get; }

    /// <summary>Seconds a connection has to finish joining; 0 or less waits for ever.</summary>
    public float DeadlineSeconds { get; }

    /// <summary>Connections from one address that may be joining at a time; 0 or less admits any number.</summary>
    public int PerAddressLimit { get; }

    /// <summary>Client ids that have not finished joining yet.</summary>
    public IReadOnlyCollection<int> Pending => _pending.Keys;

    /// <summary>A new connection from <paramref name="address"/> (a transport's "host:port" or a bare host) at
    /// <paramref name="now"/>; anything but <see cref="JoinAdmission.Admitted"/> says why it is not taken.</summary>
    public JoinAdmission Consider(int clientId, string? address, double now)
    {
        var verdict = Check(address, now);
        if (verdict == JoinAdmission.Admitted) _pending[clientId] = (HostOf(address), now);
        return verdict;
    }

    /// <summary>What <see cref="Consider"/> would say of a connection from <paramref name="address"/>, taking
    /// nothing: the transport asks before it accepts one.</summary>
    public JoinAdmission Check(string? address, double now)
    {
        string host = HostOf(address);
        if (_coolDowns.TryGetValue(host, out var cool) && now < cool.Until) return JoinAdmission.CoolingDown;
        if (JoiningPool > 0 && _pending.Count >= JoiningPool) return JoinAdmission.JoiningFull;
        if (PerAddressLimit > 0 && !NetworkSessionService.IsLoopback(host))
        {
            int joining = 0;
            foreach (var p in _pending.Values)
                if (string.Equals(p.Host, host, StringComparison.OrdinalIgnoreCase)) joining++;
            if (joining >= PerAddressLimit) return JoinAdmission.AddressBusy;
        }
        return JoinAdmission.Admitted;
    }

    /// <summary>The same, true when the connection is taken.</summary>
    public bool Admit(int clientId, string? address, double now) => Consider(clientId, address, now) == JoinAdmission.Admitted;

    /// <summary>Seconds of the cool-down that <paramref name="address"/> is under at <paramref name="now"/>, 0 for none.</summary>
    public double CoolDownLeft(string? address, double now) =>
        _coolDowns.TryGetValue(HostOf(address), out var cool) ? Math.Max(0, cool.Until - now) : 0;

    /// <summary>The connection has finished joining: no deadline or address limit holds it any more.</summary>
    public void Joined(int clientId) => _pending.Remove(clientId);

    public void Left(int clientId) => _pending.Remove(clientId);

    public void Clear() => _pending.Clear();

    /// <summary>The joining connections whose deadline has passed at <paramref name="now"/>; they are forgotten
    /// here, and the caller drops them. The addresses of those that never sent their loaded report
    /// (<paramref name="sentReport"/> false, or not asked) are put on cool-down: an honest client always sends it,
    /// and one that is merely slow to be named on a loaded machine must not lock its address out. The list is
    /// reused by the next call.</summary>
    public IReadOnlyList<int> TakeOverdue(double now, Func<int, bool>? sentReport = null)
    {
        _overdue.Clear();
        if (DeadlineSeconds <= 0f) return _overdue;
        foreach (var (id, p) in _pending)
            if (now - p.Since >= DeadlineSeconds) _overdue.Add(id);
        foreach (var id in _overdue)
        {
            if (sentReport == null || !sentReport(id)) CoolDown(_pending[id].Host, now);
            _pending.Remove(id);
        }
        return _overdue;
    }

    /// <summary>Puts <paramref name="host"/> on cool-down from <paramref name="now"/>: the first for
    /// <see cref="CoolDownSeconds"/>, doubled for each repeat while the last one's length has not passed again
    /// since it ran out; several drops within one cool-down count once.</summary>
    private void CoolDown(string host, double now)
    {
        if (!(CoolDownSeconds > 0f)) return;
        int strikes = 0;
        if (_coolDowns.TryGetValue(host, out var last))
        {
            // Several connections of one burst fall due together: the cool-down they earn is one.
            if (now < last.Until) return;
            double length = Math.Min(MaxCoolDownSeconds, CoolDownSeconds * Math.Pow(2, last.Strikes));
            strikes = now - last.Until < length ? last.Strikes + 1 : 0;
        }
        else if (_coolDowns.Count >= MaxCoolingAddresses)
        {
            ForgetOneCoolDown(now);
        }
        double seconds = Math.Min(MaxCoolDownSeconds, CoolDownSeconds * Math.Pow(2, Math.Min(strikes, 30)));
        _coolDowns[host] = (now + seconds, strikes);
    }

    private void ForgetOneCoolDown(double now)
    {
        string? soonest = null;
        double until = double.PositiveInfinity;
        foreach (var (host, cool) in _coolDowns)
        {
            // One long run out is as good as any.
            if (cool.Until + MaxCoolDownSeconds < now)
            {
                soonest = host;
                break;
            }
            if (cool.Until < until)
            {
                until = cool.Until;
                soonest = host;
            }
        }
        if (soonest != null) _coolDowns.Remove(soonest);
    }

    /// <summary>The host part of a transport address: "1.2.3.4:5", "[::1]:5" and "::1" give the address itself.</summary>
    public static string HostOf(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return string.Empty;
        string a = address.Trim();
        if (IPAddress.TryParse(a, out var bare)) return bare.ToString();
        if (IPEndPoint.TryParse(a, out var endPoint)) return endPoint.Address.ToString();
        return a;
    }
}

/// <summary>What the gate says of a new connection.</summary>
public enum JoinAdmission
{
    Admitted,

    /// <summary>Its address already has as many connections joining as one address may.</summary>
    AddressBusy,

    /// <summary>The pool of joining connections is full.</summary>
    JoiningFull,

    /// <summary>Its address is under a cool-down for a connection the join deadline dropped.</summary>
    CoolingDown,
}
