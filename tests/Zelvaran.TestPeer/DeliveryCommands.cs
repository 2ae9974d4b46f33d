using System.Globalization;
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Delivery;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Player;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for the delivery: what this peer sees of it, a player's requests as the keys send
/// them, a hand on a crate, and the server's own moves of van and players.
/// <list type="bullet">
/// <item>"delivery report &lt;tag&gt;": "PEER delivery tag=… state=… route=… scene=… loaded=… gates=… progress=… tyre=a/d
/// obstacle=a/d road=… helpers=… pullers=… secured=… delivered=… broken=… score=… pump=… handle=… ropes=… van=x,y,z up=…
/// fwd=x,y,z sspeed=… seats=a/b/c/d near=… crates=x,y,z;… held=… me=x,y,z doors=a/b/c/d" (doors: the angle each of the van's
/// doors stands at now, in whole degrees)</item>
/// <item>"delivery load|toggle|cycle|recover": the request that F, K, the route button and Home send</item>
/// <item>"delivery pullflood &lt;n&gt;": n pull requests at once, held and released in turn, as a modified client</item>
/// <item>"delivery grab &lt;crate&gt;": the own hand takes that crate as the use key would</item>
/// <item>"delivery drop": the own hand lets go of what it holds</item>
/// <item>"delivery place &lt;client&gt; behind|front|work|crate|zone &lt;number&gt; [side]": on the server, puts that player
/// behind the van (that far, that far to its right), in front of it, at the road task's work point (that far along the
/// van), beside that crate, or in the recipient's zone (that far to the side)</item>
/// <item>"delivery vanat &lt;road point&gt;": on the server, the van at rest on that road point with the road's heading</item>
/// <item>"delivery ravine": on the server, the van over the nearest drop beside the road</item>
/// </list></summary>
public static class DeliveryCommands
{
    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 2 || w[0] != "delivery") return false;
        var job = GameObject.FindAll<DeliveryActivity>().FirstOrDefault();
        if (job == null)
        {
            Console.WriteLine("PEER delivery none");
            return true;
        }
        switch (w[1])
        {
            case "report" when w.Length == 3: Report(job, w[2]); return true;
            case "load": job.RequestLoadHeldCargo(); break;
            case "toggle": job.RequestToggleCargo(); break;
            case "cycle": job.RequestCycleDifficulty(); break;
            case "recover": job.RequestRecovery(); break;
            case "pullflood" when w.Length == 3 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n):
                for (int i = 0; i < n; i++) job.RequestPull(i % 2 == 0);
                break;
            case "grab" when w.Length == 3 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int index):
            {
                var me = OwnPlayer();
                var crate = index >= 0 && index < job.Cargo.Count ? job.Cargo[index] : null;
                var grabbable = crate?.Grabbable;
                var context = me != null && crate != null ? new InteractionContext(me.GameObject, crate.Transform.Position) : default;
                bool can = grabbable != null && me != null && grabbable.CanInteract(context);
                if (can) grabbable!.Interact(context);
                Console.WriteLine("PEER delivery grab " + (can ? "sent" : "refused"));
                return true;
            }
            case "drop":
            {
                var grabber = OwnPlayer()?.GetComponentInChildren<PropGrabber>();
                bool held = grabber is { IsHolding: true };
                if (held) grabber!.Release();
                Console.WriteLine("PEER delivery drop " + (held ? "done" : "empty"));
                return true;
            }
            case "place" when w.Length is 5 or 6 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int client)
                                            && float.TryParse(w[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float arg):
            {
                float side = w.Length == 6 && float.TryParse(w[5], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) ? s : 0f;
                Console.WriteLine("PEER delivery place " + (Place(job, client, w[3], arg, side) ? "done" : "none"));
                return true;
            }
            case "vanat" when w.Length == 3 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int point):
            {
                var road = job.Location?.RoadPoints;
                bool ok = job.IsServerInitialized && job.Van != null && road != null && point >= 0 && point < road.Count;
                if (ok)
                {
                    job.Van!.ServerResetTo(road![point].Position + new Vector3(0f, DeliveryRecovery.Lift, 0f), road[point].Rotation);
                    // A jump the server makes is no drive: the crates' crash check starts afresh.
                    job.CargoJob.ForgetMotion();
                }
                Console.WriteLine("PEER delivery vanat " + (ok ? "done" : "none"));
                return true;
            }
            case "ravine":
                Console.WriteLine("PEER delivery ravine " + (Ravine(job) is { } at ? F(at) : "none"));
                return true;
            default: return false;
        }
        Console.WriteLine("PEER delivery sent " + w[1]);
        return true;
    }

    private static bool Place(DeliveryActivity job, int client, string where, float arg, float side)
    {
        var player = GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => p.ClientId == client);
        var van = job.Van;
        if (!job.IsServerInitialized || player == null || van == null) return false;
        var t = van.Transform;
        Vector3 at;
        switch (where)
        {
            case "behind": at = t.TransformPoint(new Vector3(side, 0f, -arg)); break;
            case "front": at = t.TransformPoint(new Vector3(side, 0f, arg)); break;
            // Beside the work point, a little off the van's side.
            case "work": at = job.RoadWorkPoint + Flat(t.Forward) * arg - Flat(t.Right) * 0.6f; break;
            case "crate" when arg >= 0 && arg < job.Cargo.Count && job.Cargo[(int)arg] is { } crate:
                at = crate.Transform.Position + new Vector3(1.2f, 0f, 0f);
                break;
            case "zone" when job.Destination is { } zone: at = zone.Bounds.Center + new Vector3(arg, 0f, 0f); break;
            default: return false;
        }
        // Feet on the first ground below, looking the way the van looks.
        var from = new Vector3(at.X, Math.Max(at.Y, t.Position.Y) + 3f, at.Z);
        if (Ground(from, 15f) is { } y) at.Y = y;
        player.ServerTeleport(at + new Vector3(0f, 0.1f, 0f), t.Rotation);
        return true;
    }

    /// <summary>The van a little above the road's edge where the ground beside the nearest road point lies far below
    /// the road, so that it falls off.</summary>
    private static Vector3? Ravine(DeliveryActivity job)
    {
        var road = job.Location?.RoadPoints;
        var van = job.Van;
        if (!job.IsServerInitialized || road == null || road.Count == 0 || van == null) return null;
        var vanAt = van.Transform.Position;
        var order = Enumerable.Range(0, road.Count).OrderBy(i => Vector3.DistanceSquared(road[i].Position, vanAt));
        foreach (int i in order)
        {
            var r = road[i];
            foreach (float side in new[] { -1f, 1f })
                for (float off = 12f; off <= 40f; off += 4f)
                {
                    var above = r.Position + Flat(r.Right) * (side * off) + new Vector3(0f, 2f, 0f);
                    if (Ground(above, 200f) is { } y && y > r.Position.Y - job.Config.FallRecoveryDepth - 6f) continue;
                    van.ServerResetTo(above, r.Rotation);
                    job.CargoJob.ForgetMotion();
                    return above;
                }
        }
        return null;
    }

    /// <summary>The height of the first static ground below the point (past bodies, players and triggers).</summary>
    private static float? Ground(Vector3 from, float depth)
    {
        for (int k = 0; k < 8 && depth > 0f; k++)
        {
            if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, depth, Physics.DefaultRaycastLayers, QueryTriggers.Ignore)) return null;
            if (hit.Rigidbody == null && hit.Collider.GetComponentInParent<NetworkPlayer>() == null) return hit.Point.Y;
            float down = hit.Distance + 0.05f;
            from -= new Vector3(0f, down, 0f);
            depth -= down;
        }
        return null;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.UnitX;
    }

    /// <summary>The crate in the own hand, or −1.</summary>
    private static int Held(DeliveryActivity job)
    {
        var held = OwnPlayer()?.GetComponentInChildren<PropGrabber>()?.Held;
        for (int i = 0; held != null && i < job.Cargo.Count; i++)
            if (job.Cargo[i] is { } crate && EngineObject.IsAlive(crate) && crate.Grabbable == held) return i;
        return -1;
    }

    private static NetworkPlayer? OwnPlayer() => GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => p.IsLocal);

    private static string F(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "{0:0.00},{1:0.00},{2:0.00}", v.X, v.Y, v.Z);

    private static int Bit(bool b) => b ? 1 : 0;

    private static void Report(DeliveryActivity job, string tag)
    {
        var van = job.Van;
        var runner = job.Runner;
        string seats = van == null ? "-" : string.Join("/", Enumerable.Range(0, van.SeatCount).Select(s => van.OccupantOf(s).ToString(CultureInfo.InvariantCulture)));
        string crates = string.Join(";", job.Cargo.Select(c => c != null && EngineObject.IsAlive(c) ? F(c.Transform.Position) : "-"));
        var doors = van?.GetComponent<Zelvaran.Vehicles.VehicleDoors>();
        string angles = doors == null ? "-" : string.Join("/", Enumerable.Range(0, doors.Count).Select(d => doors.ShownAngle(d).ToString("0", CultureInfo.InvariantCulture)));
        var pump = job.RoadProps.Pump;
        var handle = job.RoadProps.PumpHandle;
        // The road point nearest the van, as the recovery measures it.
        int near = -1;
        if (van != null && job.Location is { } location)
        {
            float best = float.PositiveInfinity;
            for (int i = 0; i < location.RoadPoints.Count; i++)
            {
                float d = Vector3.DistanceSquared(location.RoadPoints[i].Position, van.Transform.Position);
                if (d < best)
                {
                    best = d;
                    near = i;
                }
            }
        }
        Console.WriteLine("PEER delivery tag=" + tag +
                          " state=" + (runner?.State.ToString() ?? "-") +
                          " route=" + job.RouteIndex.ToString(CultureInfo.InvariantCulture) +
                          " scene=" + (job.UsesLocations ? job.ArenaScene : "-") +
                          " loaded=" + Bit(job.Location != null) +
                          " gates=" + job.PassedGates.ToString(CultureInfo.InvariantCulture) +
                          " progress=" + job.Shared.ProgressHundreds.Value.ToString(CultureInfo.InvariantCulture) +
                          " tyre=" + Bit(job.TyreActive) + "/" + Bit(job.TyreDone) +
                          " obstacle=" + Bit(job.ObstacleActive) + "/" + Bit(job.ObstacleDone) +
                          " road=" + job.RoadProgress.ToString("0.000", CultureInfo.InvariantCulture) +
                          " helpers=" + job.RoadHelperCount.ToString(CultureInfo.InvariantCulture) +
                          " pullers=" + job.PullerCount.ToString(CultureInfo.InvariantCulture) +
                          " secured=" + job.SecuredCount.ToString(CultureInfo.InvariantCulture) +
                          " delivered=" + job.Delivered.ToString(CultureInfo.InvariantCulture) +
                          " broken=" + job.Broken.ToString(CultureInfo.InvariantCulture) +
                          " score=" + job.TeamScore.ToString("0", CultureInfo.InvariantCulture) +
                          " pump=" + Bit(pump != null && EngineObject.IsAlive(pump) && pump.ActiveSelf) +
                          " handle=" + (handle != null ? handle.LocalPosition.Y.ToString("0.000", CultureInfo.InvariantCulture) : "-") +
                          " ropes=" + job.Ropes.Lines.Count(l => EngineObject.IsAlive(l) && l.Enabled).ToString(CultureInfo.InvariantCulture) +
                          " van=" + (van != null ? F(van.Transform.Position) : "-") +
                          " up=" + (van != null ? van.Transform.Up.Y.ToString("0.00", CultureInfo.InvariantCulture) : "-") +
                          " fwd=" + (van != null ? F(van.Transform.Forward) : "-") +
                          " sspeed=" + (van != null ? van.ServerSpeed.ToString("0.00", CultureInfo.InvariantCulture) : "-") +
                          " seats=" + seats +
                          " near=" + near.ToString(CultureInfo.InvariantCulture) +
                          " crates=" + crates +
                          " held=" + Held(job).ToString(CultureInfo.InvariantCulture) +
                          " me=" + (OwnPlayer() is { } me ? F(me.Transform.Position) : "-") +
                          " doors=" + angles);
    }
}
