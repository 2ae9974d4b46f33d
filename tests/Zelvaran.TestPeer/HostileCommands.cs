using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Player;

namespace Zelvaran.TestPeer;

/// <summary>The peer as an attacker: for a while it sends every server call it can reach, on every networked
/// object of its scenes, with hostile typed values (huge, not a number, random ticks, wrong ids, long texts with
/// control characters), many per frame.
/// <list type="bullet">
/// <item>"hostile &lt;seconds&gt; &lt;seed&gt; [calls per frame] [behaviour type name]": starts the storm, on the behaviours of
/// that type alone when one is named (the quiz studio's "QuizActivity"); "PEER hostile done sent=… calls=… types=…" at its
/// end, the types every behaviour whose calls it reached</item>
/// <item>"mem &lt;tag&gt;": "PEER mem tag=… managed=… working=…" (bytes, after a full collection)</item>
/// <item>"speedhack &lt;seconds&gt; &lt;updates a second&gt; &lt;ticks per update&gt; &lt;metres per update&gt;": the own avatar's
/// root updates, sent straight to the server with the ticks and steps given (along +x from where it stands),
/// whatever the server answers; "PEER speedhack done sent=…" at its end</item>
/// </list></summary>
public sealed class HostileCommands
{
    private static readonly float[] Floats =
    {
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -float.MaxValue, 1e30f, -1e30f,
        1e38f, float.Epsilon, 0f, -0f, 1e6f, -3e38f,
    };

    private readonly List<(object Rpc, MethodInfo Send)> _calls = new();
    private readonly SortedSet<string> _types = new(StringComparer.Ordinal);
    private Random _random = new(1);
    private double _until = double.NegativeInfinity;
    private double _nextScan;
    private int _perFrame = 20;
    private string? _only;
    private long _sent;
    private bool _running;
    private double _hackUntil = double.NegativeInfinity;
    private double _hackNext;
    private double _hackInterval;
    private uint _hackTick;
    private uint _hackTicks;
    private float _hackStep;
    private Vector3 _hackPosition;
    private int _hackSent;
    private NetworkTransform? _hackTransform;
    private object? _hackRpc;

    public bool Handle(string command, double now)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length == 0) return false;
        switch (w[0])
        {
            case "hostile" when w.Length is >= 3 and <= 5
                                && double.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
                                && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed):
                _random = new Random(seed);
                _perFrame = w.Length >= 4 && int.TryParse(w[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 20;
                _only = w.Length == 5 ? w[4] : null;
                _until = now + seconds;
                _nextScan = now;
                _sent = 0;
                _running = true;
                Console.WriteLine("PEER hostile start");
                return true;
            case "speedhack" when w.Length == 5
                                   && double.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double hackSeconds)
                                   && double.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double rate) && rate > 0
                                   && uint.TryParse(w[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out uint ticks)
                                   && float.TryParse(w[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float step):
                StartSpeedHack(now, hackSeconds, rate, ticks, step);
                return true;
            case "mem" when w.Length == 2:
                long managed = GC.GetTotalMemory(forceFullCollection: true);
                using (var self = Process.GetCurrentProcess())
                    Console.WriteLine("PEER mem tag=" + w[1] + " managed=" + managed.ToString(CultureInfo.InvariantCulture) +
                                      " working=" + self.WorkingSet64.ToString(CultureInfo.InvariantCulture));
                return true;
            default:
                return false;
        }
    }

    private void StartSpeedHack(double now, double seconds, double rate, uint ticks, float step)
    {
        var own = GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => p.IsLocal);
        _hackTransform = own?.GetComponent<NetworkTransform>();
        _hackRpc = typeof(NetworkTransform).GetField("_ownerUpdate", BindingFlags.Instance | BindingFlags.NonPublic)
            ?.GetValue(_hackTransform);
        if (_hackTransform == null || _hackRpc == null)
        {
            Console.WriteLine("PEER speedhack failed: no own avatar");
            return;
        }
        _hackUntil = now + seconds;
        _hackNext = now;
        _hackInterval = 1.0 / rate;
        _hackTicks = ticks;
        _hackStep = step;
        _hackPosition = _hackTransform.Transform.Position;
        _hackTick = (NetworkManager.Instance?.TimeManager.Tick ?? 1) + 1000;
        _hackSent = 0;
        Console.WriteLine("PEER speedhack start pos=" + _hackPosition.X.ToString("0.00", CultureInfo.InvariantCulture));
    }

    private void SpeedHackTick(double now)
    {
        if (_hackRpc == null) return;
        if (now >= _hackUntil || !EngineObject.IsAlive(_hackTransform))
        {
            _hackRpc = null;
            Console.WriteLine("PEER speedhack done sent=" + _hackSent.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var send = _hackRpc.GetType().GetMethod("Send")!;
        while (_hackNext <= now)
        {
            _hackNext += _hackInterval;
            _hackTick += _hackTicks;
            _hackPosition += new Vector3(_hackStep, 0f, 0f);
            send.Invoke(_hackRpc, new object[]
            {
                _hackTick, _hackPosition, CompressedQuaternion.Compress(Quaternion.Identity), Channel.Unreliable,
            });
            _hackSent++;
        }
    }

    public void Tick(double now)
    {
        SpeedHackTick(now);
        if (!_running) return;
        if (now >= _until)
        {
            _running = false;
            Console.WriteLine("PEER hostile done sent=" + _sent.ToString(CultureInfo.InvariantCulture) +
                              " calls=" + _calls.Count.ToString(CultureInfo.InvariantCulture) + " types=" + string.Join(',', _types));
            return;
        }
        if (now >= _nextScan)
        {
            _nextScan = now + 1.0;
            Scan();
        }
        if (_calls.Count == 0) return;
        for (int i = 0; i < _perFrame; i++)
        {
            var (rpc, send) = _calls[_random.Next(_calls.Count)];
            var parameters = send.GetParameters();
            var args = new object?[parameters.Length];
            for (int p = 0; p < parameters.Length; p++)
                args[p] = parameters[p].ParameterType == typeof(Channel)
                    ? (_random.Next(2) == 0 ? Channel.Reliable : Channel.Unreliable)
                    : Value(parameters[p].ParameterType);
            try
            {
                send.Invoke(rpc, args);
                _sent++;
            }
            catch (TargetInvocationException)
            {
                // A value our own writer refuses is no attack on anybody.
            }
        }
    }

    /// <summary>Every server call of every networked behaviour this peer has.</summary>
    private void Scan()
    {
        _calls.Clear();
        var rpcsProperty = typeof(NetworkBehaviour).GetProperty("Rpcs", BindingFlags.Instance | BindingFlags.NonPublic);
        if (rpcsProperty == null) return;
        foreach (var behaviour in GameObject.FindAll<NetworkBehaviour>())
        {
            if (behaviour.NetworkObject == null || !behaviour.NetworkObject.IsSpawned) continue;
            if (_only != null && behaviour.GetType().Name != _only) continue;
            if (rpcsProperty.GetValue(behaviour) is not System.Collections.IEnumerable rpcs) continue;
            foreach (var rpc in rpcs)
            {
                var type = rpc.GetType();
                if (!type.Name.StartsWith("ServerRpc", StringComparison.Ordinal)) continue;
                var send = type.GetMethod("Send");
                if (send == null) continue;
                _calls.Add((rpc, send));
                _types.Add(behaviour.GetType().Name);
            }
        }
    }

    private float F() => _random.Next(3) == 0 ? (float)(_random.NextDouble() * 2e4 - 1e4) : Floats[_random.Next(Floats.Length)];

    private Vector3 V() => new(F(), F(), F());

    private object? Value(Type t)
    {
        if (t == typeof(float)) return F();
        if (t == typeof(double)) return (double)F();
        if (t == typeof(int)) return _random.Next(4) switch { 0 => int.MinValue, 1 => int.MaxValue, 2 => -1, _ => _random.Next(-5, 50) };
        if (t == typeof(uint)) return _random.Next(4) switch { 0 => 0u, 1 => uint.MaxValue, _ => (uint)_random.NextInt64(0, uint.MaxValue) };
        if (t == typeof(short)) return (short)_random.Next(short.MinValue, short.MaxValue);
        if (t == typeof(ushort)) return (ushort)_random.Next(ushort.MaxValue + 1);
        if (t == typeof(byte)) return (byte)_random.Next(256);
        if (t == typeof(long)) return _random.NextInt64();
        if (t == typeof(bool)) return _random.Next(2) == 0;
        if (t == typeof(Vector3)) return V();
        if (t == typeof(Vector2)) return new Vector2(F(), F());
        if (t == typeof(Quaternion)) return new Quaternion(F(), F(), F(), F());
        if (t == typeof(CompressedQuaternion)) return new CompressedQuaternion((uint)_random.NextInt64(0, uint.MaxValue));
        if (t == typeof(string)) return Text();
        if (t == typeof(byte[]))
        {
            var bytes = new byte[_random.Next(0, 2000)];
            _random.NextBytes(bytes);
            return bytes;
        }
        if (t == typeof(PlayerSnapshot))
            return new PlayerSnapshot(F(), F(), F(), _random.Next(2) == 0, _random.Next(2) == 0, _random.Next(2) == 0,
                (byte)_random.Next(256), _random.Next(2) == 0, _random.Next(2) == 0, V(), new Quaternion(F(), F(), F(), F()));
        if (typeof(NetworkObject).IsAssignableFrom(t))
        {
            var all = GameObject.FindAll<NetworkObject>();
            return all.Length == 0 || _random.Next(4) == 0 ? null : all[_random.Next(all.Length)];
        }
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t);
            return _random.Next(3) == 0 ? Enum.ToObject(t, _random.Next()) : values.GetValue(_random.Next(values.Length));
        }
        return t.IsValueType ? Activator.CreateInstance(t) : null;
    }

    private string Text()
    {
        int length = _random.Next(4) == 0 ? _random.Next(1000, 8000) : _random.Next(0, 64);
        var sb = new StringBuilder(length);
        const string nasty = "\n\r\t\u202E\u200B\u3164\u0301\0\u001B";
        for (int i = 0; i < length; i++)
            sb.Append(_random.Next(4) == 0 ? nasty[_random.Next(nasty.Length)] : (char)_random.Next(0x20, 0x7F));
        return sb.ToString();
    }
}
