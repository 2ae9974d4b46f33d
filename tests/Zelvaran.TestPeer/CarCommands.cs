using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Vehicles;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for the town's cars, honest and hostile. A car's name may also be "#" and its object id.
/// <list type="bullet">
/// <item>"car &lt;tag&gt; &lt;name&gt;": "PEER car tag=… name=… pos=x,y,z vel=x,y,z up=… owner=… occ=a/b/… local=… kin=… steer=… doors=… sspeed=… auth=… ntauth=… seats=x,y,z;…"</item>
/// <item>"carenter &lt;name&gt;": the own avatar uses the car as the interact key would</item>
/// <item>"carexit &lt;name&gt;": the own occupant's exit request, as the exit key sends it</item>
/// <item>"cardrive &lt;name&gt; &lt;steer&gt; &lt;throttle&gt; &lt;brake 0|1&gt;" and "cardrive &lt;name&gt; off": the drive override</item>
/// <item>"cardoor &lt;name&gt; &lt;index&gt;": asks the server to toggle that door</item>
/// <item>"carexitraw &lt;name&gt; &lt;x y z&gt; &lt;vx vy vz&gt;": an exit with whatever pose and speed a modified client sends</item>
/// <item>"carflood &lt;name&gt; &lt;count&gt;": that many enter and exit requests at once</item>
/// <item>"carsteer &lt;name&gt; &lt;angle&gt;": a raw visual steering report ("Infinity", "NaN" allowed)</item>
/// <item>"carreset &lt;name&gt; &lt;x y z&gt; &lt;yaw&gt;": on the server, resets the car there</item>
/// <item>"radio &lt;name&gt; toggle|wave|horn": the radio's request, sent whether the player sits in the car or not</item>
/// <item>"radiostate &lt;tag&gt; &lt;name&gt;": "PEER radio tag=… playing=… wave=… horns=… heard=…" (horns the server
/// accepted, horns this peer played)</item>
/// <item>"carshore &lt;tag&gt; &lt;name&gt;": on the server, "PEER carshore tag=… at=x,y,z" where the water rescue would put
/// the car back, or "… none" while it knows no dry place of it</item>
/// <item>"mechaniccall": the phone's call button: the mechanic service this peer registered asks for the car</item>
/// <item>"mechanic &lt;tag&gt;": "PEER mechanic tag=… status=… pending=… cooldown=…", or "… none" without a service</item>
/// <item>"personalcars &lt;tag&gt;": one "PEER personalcar tag=… id=… summoner=… pos=x,y,z" per spawned personal
/// car this peer has, then "PEER personalcars tag=… end"</item>
/// </list></summary>
public static class CarCommands
{
    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length == 0) return false;
        switch (w[0])
        {
            case "car" when w.Length == 3:
                Report(w[1], w[2]);
                return true;
            case "carenter" when w.Length == 2:
            {
                var car = Car(w[1]);
                var me = OwnPlayer();
                if (car != null && me != null) car.Interact(new InteractionContext(me.GameObject, car.Transform.Position));
                Console.WriteLine("PEER carenter " + (car != null && me != null ? "sent" : "none"));
                return true;
            }
            case "carexit" when w.Length == 2:
                Car(w[1])?.RequestExitForTests();
                Console.WriteLine("PEER carexit sent");
                return true;
            case "cardrive" when w.Length == 3 && w[2] == "off":
            {
                var car = Car(w[1]);
                if (car != null)
                {
                    car.DriveOverrideForTests = null;
                    car.HandbrakeOverrideForTests = false;
                }
                Console.WriteLine("PEER cardrive off");
                return true;
            }
            case "cardrive" when w.Length == 5 && TryFloat(w[2], out float steer) && TryFloat(w[3], out float throttle):
            {
                var car = Car(w[1]);
                if (car != null)
                {
                    car.DriveOverrideForTests = new Vector2(steer, throttle);
                    car.HandbrakeOverrideForTests = w[4] == "1";
                }
                Console.WriteLine("PEER cardrive " + (car != null ? "on" : "none"));
                return true;
            }
            case "cardoor" when w.Length == 3 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int door):
                Car(w[1])?.GetComponent<VehicleDoors>()?.RequestToggle(door);
                Console.WriteLine("PEER cardoor sent");
                return true;
            case "carexitraw" when w.Length == 8 && TryRaw(w, 2, out var at) && TryRaw(w, 5, out var velocity):
            {
                var car = Car(w[1]);
                if (car != null) ExitCall(car).Send(at, CompressedQuaternion.Compress(Quaternion.Identity), velocity, Vector3.Zero);
                Console.WriteLine("PEER carexitraw " + (car != null ? "sent" : "none"));
                return true;
            }
            case "carflood" when w.Length == 3 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count):
            {
                var car = Car(w[1]);
                if (car != null)
                    for (int i = 0; i < count; i++)
                    {
                        RawCalls.Get<ServerRpc>(car, 1).Send();
                        ExitCall(car).Send(car.Transform.Position, CompressedQuaternion.Compress(Quaternion.Identity), Vector3.Zero, Vector3.Zero);
                    }
                Console.WriteLine("PEER carflood " + (car != null ? "sent" : "none"));
                return true;
            }
            case "carsteer" when w.Length == 3 && TryFloat(w[2], out float angle):
            {
                var car = Car(w[1]);
                if (car != null) RawCalls.Get<ServerRpc<float>>(car, 3).Send(angle);
                Console.WriteLine("PEER carsteer " + (car != null ? "sent" : "none"));
                return true;
            }
            case "carreset" when w.Length == 6 && PropCommands.TryVector(w, 2, out var to) && TryFloat(w[5], out float yaw):
            {
                var car = Car(w[1]);
                car?.ServerResetTo(to, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathEx.Deg2Rad));
                Console.WriteLine("PEER carreset " + (car != null ? "done" : "none"));
                return true;
            }
            case "radio" when w.Length == 3:
            {
                var radio = Car(w[1])?.GetComponent<CarRadio>();
                if (w[2] == "toggle") radio?.RequestToggle();
                else if (w[2] == "wave") radio?.RequestNextWave();
                else if (w[2] == "horn") radio?.RequestHorn();
                Console.WriteLine("PEER radio " + (radio != null ? "sent" : "none"));
                return true;
            }
            case "radiostate" when w.Length == 3:
            {
                var radio = Car(w[2])?.GetComponent<CarRadio>();
                Console.WriteLine(radio == null
                    ? "PEER radio tag=" + w[1] + " none"
                    : string.Format(CultureInfo.InvariantCulture, "PEER radio tag={0} playing={1} wave={2} horns={3} heard={4}", w[1],
                        radio.IsPlaying, radio.Wave, radio.HornCount, radio.HornsHeard));
                return true;
            }
            case "carshore" when w.Length == 3:
            {
                var car = Car(w[2]);
                var rescue = GameObject.FindAll<WaterRescue>().FirstOrDefault();
                Console.WriteLine(car != null && rescue != null && rescue.TryGetShore(car, out var shore)
                    ? "PEER carshore tag=" + w[1] + " at=" + F(shore)
                    : "PEER carshore tag=" + w[1] + " none");
                return true;
            }
            case "mechaniccall" when w.Length == 1:
            {
                bool has = ServiceLocator.TryGet<IMechanicService>(out var mechanic);
                if (has) mechanic!.RequestCar();
                Console.WriteLine("PEER mechaniccall " + (has ? "sent" : "none"));
                return true;
            }
            case "mechanic" when w.Length == 2:
                Console.WriteLine(!ServiceLocator.TryGet<IMechanicService>(out var service)
                    ? "PEER mechanic tag=" + w[1] + " none"
                    : string.Format(CultureInfo.InvariantCulture, "PEER mechanic tag={0} status={1} pending={2} cooldown={3}", w[1],
                        service.StatusKey, service.IsPending, F(service.CooldownRemaining)));
                return true;
            case "personalcars" when w.Length == 2:
                foreach (var own in GameObject.FindAll<PersonalVehicle>())
                {
                    var obj = own.GetComponent<NetworkObject>();
                    if (obj == null || !obj.IsSpawned) continue;
                    Console.WriteLine("PEER personalcar tag=" + w[1] + " id=" + obj.ObjectId.ToString(CultureInfo.InvariantCulture) +
                                      " summoner=" + own.SummonerId.ToString(CultureInfo.InvariantCulture) + " pos=" + F(own.Transform.Position));
                }
                Console.WriteLine("PEER personalcars tag=" + w[1] + " end");
                return true;
            default:
                return false;
        }
    }

    private static ServerRpc<Vector3, CompressedQuaternion, Vector3, Vector3> ExitCall(Vehicle car) =>
        RawCalls.Get<ServerRpc<Vector3, CompressedQuaternion, Vector3, Vector3>>(car, 2);

    private static NetworkPlayer? OwnPlayer() => GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => p.IsLocal);

    /// <summary>The car of that name, or, for "#" and a number, the spawned car of that object id (personal cars
    /// all share one name).</summary>
    private static Vehicle? Car(string name)
    {
        if (name.Length > 1 && name[0] == '#' && int.TryParse(name.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            return Vehicle.Active.FirstOrDefault(v => v.GetComponent<NetworkObject>() is { IsSpawned: true } o && o.ObjectId == id);
        return Vehicle.Active.FirstOrDefault(v => v.GameObject.Name == name);
    }

    /// <summary>Three numbers as a modified client would send them: not-a-number and infinities allowed.</summary>
    private static bool TryRaw(string[] w, int start, out Vector3 v)
    {
        v = default;
        if (!TryFloat(w[start], out float x) || !TryFloat(w[start + 1], out float y) || !TryFloat(w[start + 2], out float z)) return false;
        v = new Vector3(x, y, z);
        return true;
    }

    private static bool TryFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string F(Vector3 v) => F(v.X) + "," + F(v.Y) + "," + F(v.Z);

    private static void Report(string tag, string name)
    {
        var car = Car(name);
        if (car == null)
        {
            Console.WriteLine("PEER car tag=" + tag + " name=" + name + " none");
            return;
        }
        var body = car.Body;
        var occupants = string.Join("/", Enumerable.Range(0, car.SeatCount).Select(s => car.OccupantOf(s).ToString(CultureInfo.InvariantCulture)));
        var seats = string.Join(";", car.Seats.Select(s => F(s.Position)));
        Console.WriteLine("PEER car tag=" + tag + " name=" + name + " pos=" + F(car.Transform.Position) +
                          " vel=" + F(body?.Velocity ?? Vector3.Zero) + " up=" + F(Vector3.Dot(car.Transform.Up, Vector3.UnitY)) +
                          " owner=" + car.OwnerId.ToString(CultureInfo.InvariantCulture) + " occ=" + occupants +
                          " local=" + car.LocalSeat.ToString(CultureInfo.InvariantCulture) + " kin=" + (body?.IsKinematic ?? false) +
                          " steer=" + F(car.SteerAngle) + " doors=" + (car.GetComponent<VehicleDoors>()?.OpenMask ?? 0).ToString(CultureInfo.InvariantCulture) +
                          " sspeed=" + F(car.ServerSpeed) + " auth=" + car.HasAuthority +
                          " ntauth=" + (car.GetComponent<NetworkTransform>()?.HasAuthority ?? false) + " seats=" + seats);
    }
}
