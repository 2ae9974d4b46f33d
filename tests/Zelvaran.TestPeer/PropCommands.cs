using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Player;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for props and seats.
/// <list type="bullet">
/// <item>"aim &lt;x&gt; &lt;y&gt; &lt;z&gt;": turns the own view to look at the point from the eyes</item>
/// <item>"aimed &lt;tag&gt;": "PEER aimed tag=… on=… focus=…": whether the own view now looks at the point of the last
/// "aim" (within 2°), and the name of the object the interactor has in focus ("-" for none)</item>
/// <item>"click": one press of the left mouse button (the throw)</item>
/// <item>"props &lt;tag&gt; &lt;name prefix&gt;": one "PEER prop tag=… name=…" line per networked prop of that name,
/// then "PEER props &lt;tag&gt; end n=…"</item>
/// <item>"seats &lt;tag&gt;": one "PEER seat tag=… area=… seat=… occupant=…" line per occupied seat, then an end line</item>
/// <item>"serverteleport &lt;client id&gt; &lt;x&gt; &lt;y&gt; &lt;z&gt;": on the server, moves that client's avatar the way the game
/// does (the owner is asked to teleport there)</item>
/// </list></summary>
public sealed class PropCommands
{
    private Vector3? _aimed;

    public bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length == 0) return false;
        switch (w[0])
        {
            case "aim" when w.Length == 4 && TryVector(w, 1, out var point):
                Aim(point);
                return true;
            case "aimed" when w.Length == 2:
                Aimed(w[1]);
                return true;
            case "click" when w.Length == 1:
                InputSystem.QueueMouseState(new MouseState(new Vector2(400f, 300f), Left: true));
                InputSystem.QueueMouseState(new MouseState(new Vector2(400f, 300f)));
                return true;
            case "props" when w.Length == 3:
                Props(w[1], w[2]);
                return true;
            case "serverteleport" when w.Length == 5 && int.TryParse(w[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                                          && TryVector(w, 2, out var to):
                var player = GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => p.ClientId == id);
                if (player == null) Console.WriteLine("PEER serverteleport none");
                else
                {
                    player.ServerTeleport(to, Quaternion.Identity);
                    Console.WriteLine("PEER serverteleport " + id.ToString(CultureInfo.InvariantCulture) + " " + F(to));
                }
                return true;
            case "seats" when w.Length == 2:
                Seats(w[1]);
                return true;
            default:
                return false;
        }
    }

    private static NetworkPlayer? Own() => GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => p.IsLocal);

    private void Aim(Vector3 point)
    {
        _aimed = point;
        var own = Own();
        var eye = own?.GetComponent<Interactor>()?.ReachOrigin;
        var camera = own?.GetComponent<PlayerCamera>();
        if (eye == null || camera == null)
        {
            Console.WriteLine("PEER aim none");
            return;
        }
        var d = point - eye.Position;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = MathF.Asin(Math.Clamp(-d.Y / MathF.Max(d.Length(), 1e-4f), -1f, 1f)) * 180f / MathF.PI;
        camera.SetLook(MathEx.Wrap360(yaw), pitch);
        Console.WriteLine("PEER aim " + F(point));
    }

    private void Aimed(string tag)
    {
        var interactor = Own()?.GetComponent<Interactor>();
        var eye = interactor?.ReachOrigin;
        bool on = false;
        if (eye != null && _aimed is { } point && Vector3.Distance(point, eye.Position) > 1e-3f)
            on = Vector3.Dot(eye.Forward, Vector3.Normalize(point - eye.Position)) > MathF.Cos(2f * MathF.PI / 180f);
        string focus = interactor?.Current is Component c ? c.GameObject.Name : "-";
        Console.WriteLine("PEER aimed tag=" + tag + " on=" + on + " focus=" + focus);
    }

    private static void Props(string tag, string prefix)
    {
        var hand = Own()?.GetComponent<PropGrabber>();
        var props = GameObject.FindAll<NetworkedPhysicsProp>()
            .Where(p => p.GameObject.Name.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(p => p.GameObject.Name).ToList();
        foreach (var p in props)
        {
            var obj = p.NetworkObject;
            Console.WriteLine("PEER prop tag=" + tag + " name=" + p.GameObject.Name +
                              " pos=" + F(p.Transform.Position) +
                              " broken=" + p.IsBrokenNetworked +
                              " owner=" + (obj?.OwnerId ?? -1).ToString(CultureInfo.InvariantCulture) +
                              " carriers=" + p.NetworkCarrierCount.ToString(CultureInfo.InvariantCulture) +
                              " held=" + (hand != null && hand.Held == p.GetComponent<GrabbableProp>()) +
                              " speed=" + F(p.GetComponent<Rigidbody>()?.Velocity.Length() ?? 0f));
        }
        Console.WriteLine("PEER props " + tag + " end n=" + props.Count.ToString(CultureInfo.InvariantCulture));
    }

    private static void Seats(string tag)
    {
        int n = 0;
        foreach (var area in GameObject.FindAll<SeatingArea>().OrderBy(a => a.GameObject.Name))
            for (int s = 0; s < area.SeatCount; s++)
            {
                if (area.OccupantOf(s) == SeatingArea.NoOne) continue;
                n++;
                Console.WriteLine("PEER seat tag=" + tag + " area=" + area.GameObject.Name + " seat=" +
                                  s.ToString(CultureInfo.InvariantCulture) + " occupant=" +
                                  area.OccupantOf(s).ToString(CultureInfo.InvariantCulture));
            }
        Console.WriteLine("PEER seats " + tag + " end n=" + n.ToString(CultureInfo.InvariantCulture));
    }

    internal static bool TryVector(string[] w, int start, out Vector3 v)
    {
        v = default;
        var f = new float[3];
        for (int i = 0; i < 3; i++)
            if (!float.TryParse(w[start + i], NumberStyles.Float, CultureInfo.InvariantCulture, out f[i]) || !float.IsFinite(f[i]))
                return false;
        v = new Vector3(f[0], f[1], f[2]);
        return true;
    }

    private static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
    private static string F(Vector3 v) => F(v.X) + "," + F(v.Y) + "," + F(v.Z);
}
