using System.Globalization;
using Zelvaran.Activities.Naadym;
using Zelvaran.Engine;
using Zelvaran.Networking;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for festival fishing: the four requests sent directly (any spot, any outcome, as a
/// modified client could), this peer's own state, and two server hooks.
/// <list type="bullet">
/// <item>"fish cast &lt;spot&gt;", "fish hook", "fish land true|false", "fish stop"</item>
/// <item>"fish state &lt;tag&gt;": one "PEER fish tag=… state=… spot=… difficulty=…" line; every message the server
/// sends this peer is printed as "PEER fish message=&lt;key&gt;"</item>
/// <item>server: "fish bite &lt;client id&gt;" (his fish bites on the next frame), "fish place &lt;client id&gt; &lt;spot&gt; [metres]"
/// (his avatar is put that far back from the spot along the jetty, 1 m unless given)</item>
/// </list></summary>
public static class FishCommands
{
    private static FishingService? _subscribed;

    private static FishingService? Find() => GameObject.FindFirst<FishingService>();

    /// <summary>Prints the server's messages to this peer once the service exists.</summary>
    public static void Tick()
    {
        var service = Find();
        if (service == null || ReferenceEquals(service, _subscribed)) return;
        _subscribed = service;
        service.LocalMessage += key => Console.WriteLine("PEER fish message=" + key);
    }

    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 2 || w[0] != "fish") return false;
        var fish = Find();
        if (fish == null)
        {
            Console.WriteLine("PEER fish none");
            return true;
        }
        switch (w[1])
        {
            case "cast" when w.Length == 3 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int spot):
                fish.RequestCast(spot);
                Console.WriteLine("PEER fish cast sent=" + spot.ToString(CultureInfo.InvariantCulture));
                return true;
            case "hook" when w.Length == 2:
                fish.RequestHook();
                Console.WriteLine("PEER fish hook sent");
                return true;
            case "land" when w.Length == 3 && bool.TryParse(w[2], out bool caught):
                fish.RequestLand(caught);
                Console.WriteLine("PEER fish land sent=" + caught);
                return true;
            case "stop" when w.Length == 2:
                fish.RequestStop();
                Console.WriteLine("PEER fish stop sent");
                return true;
            case "state" when w.Length == 3:
                Console.WriteLine("PEER fish tag=" + w[2] + " spawned=" + fish.IsNetworkSpawned + " state=" +
                                  fish.LocalState.ToString(CultureInfo.InvariantCulture) + " spot=" +
                                  fish.LocalSpot.ToString(CultureInfo.InvariantCulture) + " difficulty=" +
                                  fish.LocalDifficulty.ToString("R", CultureInfo.InvariantCulture));
                return true;
            case "bite" when w.Length == 3 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int biter):
                Console.WriteLine("PEER fish bite=" + fish.BiteNowForTests(biter));
                return true;
            case "place" when w.Length is 4 or 5 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int who) &&
                              int.TryParse(w[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int at):
                float back = w.Length == 5 && float.TryParse(w[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float b) ? b : 1f;
                IPlayerAvatar? avatar = null;
                bool placed = fish.IsServerInitialized && at >= 0 && at < fish.Spots.Count &&
                              PlayerAvatars.TryFind(fish.NetworkManager?.Server, who, out avatar) && avatar != null;
                if (placed) avatar!.ServerTeleport(fish.Spots[at].Position + new System.Numerics.Vector3(0f, 0f, -back), System.Numerics.Quaternion.Identity);
                Console.WriteLine("PEER fish placed=" + placed);
                return true;
            default:
                return false;
        }
    }
}
