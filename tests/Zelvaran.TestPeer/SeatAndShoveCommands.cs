using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Player;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for seats, shoves, shared carries and what a modified client or the server
/// itself would do to them.
/// <list type="bullet">
/// <item>"seatspots &lt;tag&gt; &lt;area&gt;": one "PEER seatspot tag=… seat=… sit=… exit=…" line per seat of that area, then an end line</item>
/// <item>"sit &lt;area&gt; &lt;seat&gt;": asks the server for that seat at once, past the own hand's check</item>
/// <item>"shove normal|sprint": the own avatar starts a shove as the push key would</item>
/// <item>"stagger &lt;tag&gt;": "PEER stagger tag=… now=…", whether the own avatar staggers now</item>
/// <item>"releaseat &lt;prop&gt; &lt;x&gt; &lt;y&gt; &lt;z&gt;": hands the held prop back at that point, at rest</item>
/// <item>"lock &lt;prop&gt; on|off": on the server, locks or frees that prop for hands</item>
/// <item>"giveknife &lt;client id&gt;": on the server, gives that client's fighter a knife</item>
/// </list></summary>
public static class SeatAndShoveCommands
{
    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length == 0) return false;
        switch (w[0])
        {
            case "seatspots" when w.Length == 3:
                SeatSpots(w[1], w[2]);
                return true;
            case "sit" when w.Length == 3 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seat):
                var area = Area(w[1]);
                area?.RequestSit(seat);
                Console.WriteLine("PEER sit " + (area != null ? "sent" : "none"));
                return true;
            case "shove" when w.Length == 2 && w[1] is "normal" or "sprint":
                var push = OwnPlayer()?.GetComponent<PlayerPush>();
                Console.WriteLine("PEER shove " + (push?.TryStartPush(w[1] == "sprint") == true ? "started" : "refused"));
                return true;
            case "stagger" when w.Length == 2:
                var movement = OwnPlayer()?.GetComponent<PlayerMovement>();
                Console.WriteLine("PEER stagger tag=" + w[1] + " now=" + (movement?.IsStaggered ?? false));
                return true;
            case "releaseat" when w.Length == 5 && PropCommands.TryVector(w, 2, out var at):
                var prop = Prop(w[1]);
                if (prop != null) RawCalls.Get<ServerRpc<Vector3, CompressedQuaternion, Vector3, Vector3>>(prop, 2).Send(at, CompressedQuaternion.Compress(Quaternion.Identity), Vector3.Zero, Vector3.Zero);
                Console.WriteLine("PEER releaseat " + (prop != null ? "sent" : "none"));
                return true;
            case "lock" when w.Length == 3 && w[2] is "on" or "off":
                var locked = Prop(w[1]);
                locked?.ServerSetInteractionLocked(w[2] == "on");
                Console.WriteLine("PEER lock " + (locked != null ? w[2] : "none"));
                return true;
            case "giveknife" when w.Length == 2 && int.TryParse(w[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id):
                var fighter = GameObject.FindAll<PlayerCombat>().FirstOrDefault(c => c.OwnerId == id);
                fighter?.GiveKnifeForTests();
                Console.WriteLine("PEER giveknife " + (fighter != null ? "ok" : "none"));
                return true;
            default:
                return false;
        }
    }

    private static NetworkPlayer? OwnPlayer() => GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => p.IsLocal);

    private static SeatingArea? Area(string name) =>
        GameObject.FindAll<SeatingArea>().FirstOrDefault(a => a.GameObject.Name == name);

    private static NetworkedPhysicsProp? Prop(string name) =>
        GameObject.FindAll<NetworkedPhysicsProp>().FirstOrDefault(p => p.GameObject.Name == name);

    private static void SeatSpots(string tag, string name)
    {
        var area = Area(name);
        int n = 0;
        foreach (var spot in area?.Spots ?? Array.Empty<SeatSpot>())
        {
            n++;
            Console.WriteLine("PEER seatspot tag=" + tag + " seat=" + spot.Index.ToString(CultureInfo.InvariantCulture) +
                              " pad=" + F(spot.Transform.Position) +
                              " sit=" + F(spot.SitPoint?.Position ?? spot.Transform.Position) +
                              " exit=" + F(spot.ExitPoint?.Position ?? spot.Transform.Position));
        }
        Console.WriteLine("PEER seatspots " + tag + " end n=" + n.ToString(CultureInfo.InvariantCulture));
    }

    private static string F(Vector3 v) => string.Join(",",
        new[] { v.X, v.Y, v.Z }.Select(c => c.ToString("0.00", CultureInfo.InvariantCulture)));
}
