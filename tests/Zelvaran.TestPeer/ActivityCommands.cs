using System.Globalization;
using Zelvaran.Activities;
using Zelvaran.Core;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for activity runners, found by their activity id: a player's seven requests sent
/// as the menus send them, the play driver's immediate finish where the server runs, and a report of what this
/// peer sees of the runner.
/// <list type="bullet">
/// <item>"activity &lt;id&gt; join|spectate|rematch|leave|cancel|ready|start": sent once this peer's copy of the
/// runner is spawned for its client (a request made sooner would be dropped by the client), then "PEER activity
/// sent id=… verb=…"; one still unsent after a minute is given up with "PEER activity unsent id=… verb=…"</item>
/// <item>"activity &lt;id&gt; finish": the server's immediate end of a running round</item>
/// <item>"activity &lt;id&gt; report &lt;tag&gt;": one "PEER activity tag=… state=…" line</item>
/// </list></summary>
public static class ActivityCommands
{
    private static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(60);
    private static readonly List<(string Id, string Verb, DateTime Since)> Waiting = new();

    /// <summary>Sends each waiting request, in the order given, once its runner can send it.</summary>
    public static void Tick()
    {
        while (Waiting.Count > 0)
        {
            var (id, verb, since) = Waiting[0];
            var runner = ActivityRunner.All.FirstOrDefault(r => r.ActivityId == id);
            if (runner == null || !CanSend(runner))
            {
                if (DateTime.UtcNow - since < GiveUp) return;
                Console.WriteLine("PEER activity unsent id=" + id + " verb=" + verb);
            }
            else Send(runner, verb);
            Waiting.RemoveAt(0);
        }
    }

    /// <summary>The runner is spawned for this peer's client, which the server has let in: the moment a player could
    /// first press the menu's buttons.</summary>
    private static bool CanSend(ActivityRunner runner) =>
        runner.IsClientInitialized && runner.NetworkManager?.Client.IsAuthenticated == true;

    private static void Send(ActivityRunner runner, string verb)
    {
        switch (verb)
        {
            case "join": runner.RequestJoin(); break;
            case "spectate": runner.RequestSpectate(); break;
            case "rematch": runner.RequestRematch(); break;
            case "leave": runner.RequestLeave(); break;
            case "cancel": runner.RequestCancelByHost(); break;
            case "ready": runner.RequestToggleReady(); break;
            case "start": runner.RequestStartByHost(); break;
        }
        Console.WriteLine("PEER activity sent id=" + runner.ActivityId + " verb=" + verb);
    }

    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 3 || w[0] != "activity") return false;
        var runner = ActivityRunner.All.FirstOrDefault(r => r.ActivityId == w[1]);
        if (runner == null)
        {
            Console.WriteLine("PEER activity none " + w[1]);
            return true;
        }
        switch (w[2])
        {
            case "join" or "spectate" or "rematch" or "leave" or "cancel" or "ready" or "start":
                // Behind an earlier request still waiting, so that a join and its ready keep their order.
                if (Waiting.Count == 0 && CanSend(runner)) Send(runner, w[2]);
                else Waiting.Add((w[1], w[2], DateTime.UtcNow));
                break;
            case "finish": Console.WriteLine("PEER activity finish=" + runner.ServerFinishNow()); break;
            case "report" when w.Length == 4: Report(runner, w[3]); break;
            default: return false;
        }
        return true;
    }

    private static string Ids(IEnumerable<int> ids) => string.Join(",", ids.Select(i => i.ToString(CultureInfo.InvariantCulture)));

    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    private static void Report(ActivityRunner r, string tag)
    {
        string ranking = string.Join(";", r.Ranking.Select(e =>
            e.ClientId.ToString(CultureInfo.InvariantCulture) + ":" + e.Score.ToString("0", CultureInfo.InvariantCulture) +
            ":" + e.Place.ToString(CultureInfo.InvariantCulture) + ":" + (e.Left ? "L" : "-")));
        var machine = r.Machine;
        Console.WriteLine("PEER activity tag=" + tag +
                          " id=" + r.ActivityId +
                          " spawned=" + r.IsNetworkSpawned +
                          " state=" + r.State +
                          " stop=" + r.LastStopReason +
                          " local=" + r.LocalClientId.ToString(CultureInfo.InvariantCulture) +
                          " participants=" + Ids(r.Participants) +
                          " ready=" + Ids(r.ReadyPlayers) +
                          " spectators=" + Ids(r.Spectators) +
                          " eliminated=" + Ids(r.Eliminated) +
                          " voters=" + Ids(r.RematchVoters) +
                          " ranking=" + ranking +
                          " feed=" + Ids(SpectateFeed.Targets) +
                          " left=" + F(r.TimeLeft) +
                          " machineLeft=" + (machine != null ? F(machine.TimeLeft) : "-") +
                          // The moment of the reading, so that two peers' readings can be compared.
                          " at=" + F(DateTime.UtcNow.Subtract(DateTime.UnixEpoch).TotalSeconds));
    }
}
