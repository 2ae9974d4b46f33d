using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Interaction;
using Zelvaran.Player;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands that play the avatar the way a player would (keys and mouse queued into the
/// input layer) or poke it from outside (an impulse, a jump of the root), and the report of every avatar this
/// process sees.
/// <list type="bullet">
/// <item>"key &lt;Key&gt; down|up", "hold &lt;Key&gt; &lt;seconds&gt;" (a fresh press, held that long), "release" (all keys
/// up)</item>
/// <item>"look &lt;dx&gt; &lt;dy&gt;": one mouse move of that many pixels</item>
/// <item>"avatars &lt;tag&gt;": one "PEER avatar tag=… id=…" line per avatar, then "PEER avatars &lt;tag&gt; end n=…"</item>
/// <item>"impulse &lt;x&gt; &lt;y&gt; &lt;z&gt; [client id]": through the avatar's impact receiver (the own avatar by default)</item>
/// <item>"teleport &lt;x&gt; &lt;y&gt; &lt;z&gt;" ("~" keeps a coordinate) and "cheat &lt;dx&gt; &lt;dy&gt; &lt;dz&gt;": puts the own
/// root there at once, past the movement and the teleport of the game, as a modified client would</item>
/// </list></summary>
public sealed class AvatarCommands
{
    private readonly HashSet<Key> _held = new();
    private readonly List<(Key Key, double At)> _releases = new();
    private Vector2 _mouse = new(400f, 300f);
    private bool _mouseQueued;

    /// <summary>Runs a command; false when it is not one of these.</summary>
    public bool Handle(string command, double now)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length == 0) return false;
        switch (w[0])
        {
            case "key" when w.Length == 3 && TryKey(w[1], out var key) && w[2] is "down" or "up":
                _releases.RemoveAll(r => r.Key == key);
                SetKey(key, w[2] == "down");
                return true;
            case "hold" when w.Length == 3 && TryKey(w[1], out var key) && TryFloat(w[2], out float seconds):
                _releases.RemoveAll(r => r.Key == key);
                // Every hold is a press of its own: a key still held from the last hold (a test that saw the
                // press work and asks again within its seconds) is let go for a frame first, else the game would
                // see it held on and never pressed.
                if (_held.Contains(key)) SetKey(key, false);
                SetKey(key, true);
                _releases.Add((key, now + seconds));
                return true;
            case "release" when w.Length == 1:
                _releases.Clear();
                _held.Clear();
                InputSystem.QueueKeyboardState(new KeyboardState(_held.ToArray()));
                return true;
            case "look" when w.Length == 3 && TryFloat(w[1], out float dx) && TryFloat(w[2], out float dy):
                Look(dx, dy);
                return true;
            case "avatars" when w.Length <= 2:
                Report(w.Length == 2 ? w[1] : "-");
                return true;
            case "impulse" when w.Length is 4 or 5 && TryVector(w, 1, out var impulse):
                Impulse(impulse, w.Length == 5 ? w[4] : null);
                return true;
            case "teleport" when w.Length == 4:
                MoveOwnRoot(w, relative: false);
                return true;
            case "cheat" when w.Length == 4:
                MoveOwnRoot(w, relative: true);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Lets go of the keys whose hold has run out.</summary>
    public void Tick(double now)
    {
        bool changed = false;
        for (int i = _releases.Count - 1; i >= 0; i--)
        {
            if (_releases[i].At > now) continue;
            changed |= _held.Remove(_releases[i].Key);
            _releases.RemoveAt(i);
        }
        if (changed) InputSystem.QueueKeyboardState(new KeyboardState(_held.ToArray()));
    }

    private void SetKey(Key key, bool down)
    {
        if (down) _held.Add(key);
        else _held.Remove(key);
        InputSystem.QueueKeyboardState(new KeyboardState(_held.ToArray()));
    }

    private void Look(float dx, float dy)
    {
        // The first state only puts the virtual mouse somewhere; the delta is the change between two states.
        if (!_mouseQueued)
        {
            _mouseQueued = true;
            InputSystem.QueueMouseState(new MouseState(_mouse));
        }
        _mouse += new Vector2(dx, dy);
        InputSystem.QueueMouseState(new MouseState(_mouse));
        // A state holds until the next: a still mouse after the move keeps the view where it went.
        InputSystem.QueueMouseState(new MouseState(_mouse));
    }

    private static bool TryKey(string text, out Key key) =>
        Enum.TryParse(text, ignoreCase: true, out key) && Enum.IsDefined(key) && key != Key.None;

    private static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TryVector(string[] w, int start, out Vector3 v)
    {
        v = default;
        if (!TryFloat(w[start], out float x) || !TryFloat(w[start + 1], out float y) || !TryFloat(w[start + 2], out float z))
            return false;
        v = new Vector3(x, y, z);
        return true;
    }

    private static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    private static string F(Vector3 v) => F(v.X) + "," + F(v.Y) + "," + F(v.Z);

    private static NetworkPlayer? Own() => GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => p.IsLocal);

    private static void Report(string tag)
    {
        var players = GameObject.FindAll<NetworkPlayer>();
        foreach (var p in players.OrderBy(p => p.ClientId))
        {
            var ragdoll = p.GetComponent<RagdollController>();
            var movement = p.GetComponent<PlayerMovement>();
            var sync = p.GetComponent<PlayerNetworkSync>();
            var camera = p.GetComponent<PlayerCamera>();
            // The model turns with the owner's view on every peer; it leaves the root while the body lies.
            var model = p.GetComponentInChildren<Zelvaran.Engine.Animation.Animator>(includeInactive: true);
            string line = "PEER avatar tag=" + tag +
                          " id=" + p.ClientId.ToString(CultureInfo.InvariantCulture) +
                          " local=" + p.IsLocal +
                          " pos=" + F(p.Position) +
                          " ragdoll=" + (ragdoll?.CurrentState.ToString() ?? "none") +
                          " remote=" + (ragdoll?.IsRemote.ToString() ?? "none") +
                          // The ground state is the owner's to know; others only see it in its snapshots.
                          " grounded=" + (p.IsLocal && movement != null ? movement.IsGrounded.ToString() : "?") +
                          " speed=" + (p.IsLocal && movement != null ? F(movement.HorizontalSpeed) : "?") +
                          " yaw=" + (p.IsLocal && camera != null ? F(camera.Yaw) : "?") +
                          " model=" + (model != null ? F(MathEx.ToEuler(model.Transform.Rotation).Y) : "?") +
                          " snapshot=" + (sync?.HasRemoteState.ToString() ?? "none") +
                          " violations=" + (sync?.Violations.ToString(CultureInfo.InvariantCulture) ?? "none") +
                          " falls=" + p.Falls.ToString(CultureInfo.InvariantCulture) +
                          " spectating=" + p.IsSpectating;
            Console.WriteLine(line);
        }
        Console.WriteLine("PEER avatars " + tag + " end n=" + players.Length.ToString(CultureInfo.InvariantCulture));
    }

    private static void Impulse(Vector3 impulse, string? clientId)
    {
        NetworkPlayer? target;
        if (clientId == null) target = Own();
        else if (int.TryParse(clientId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            target = GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => p.ClientId == id);
        else target = null;
        var receiver = target?.GetComponentInChildren<IImpactReceiver>();
        if (receiver == null)
        {
            Console.WriteLine("PEER impulse none");
            return;
        }
        receiver.ReceiveImpact(impulse);
        Console.WriteLine("PEER impulse id=" + target!.ClientId.ToString(CultureInfo.InvariantCulture) + " " + F(impulse));
    }

    private static void MoveOwnRoot(string[] w, bool relative)
    {
        var own = Own();
        if (own == null)
        {
            Console.WriteLine("PEER move none");
            return;
        }
        var from = own.Position;
        var to = from;
        for (int i = 0; i < 3; i++)
        {
            float current = i == 0 ? from.X : i == 1 ? from.Y : from.Z;
            float value;
            if (w[i + 1] == "~") value = current;
            else if (!TryFloat(w[i + 1], out value))
            {
                Console.WriteLine("PEER move bad " + w[i + 1]);
                return;
            }
            else if (relative) value += current;
            if (i == 0) to.X = value;
            else if (i == 1) to.Y = value;
            else to.Z = value;
        }
        own.Transform.Position = to;
        var body = own.Body;
        if (body != null)
        {
            body.Teleport(to, body.Rotation);
            if (!body.IsKinematic) body.Velocity = Vector3.Zero;
        }
        Console.WriteLine("PEER move " + F(from) + " -> " + F(to));
    }
}
