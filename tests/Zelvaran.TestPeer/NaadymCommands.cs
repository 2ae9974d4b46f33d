using System.Globalization;
using System.Numerics;
using Zelvaran.Activities.Naadym;
using Zelvaran.Engine;
using Zelvaran.Networking;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for the festival's wrestling and standings: what this peer sees of the bout and of
/// the board, and a server hook.
/// <list type="bullet">
/// <item>"naadym state &lt;tag&gt;": one "PEER naadym tag=… stage=… a=… b=… match=… winner=… events=… rows=…" line; rows
/// are the published table's rows joined by '|', their fields by ','</item>
/// <item>"naadym board &lt;tag&gt;": one "PEER naadym board tag=… text=…" line, the board's text as this peer shows it,
/// lines joined by '|'</item>
/// <item>server: "naadym out &lt;client id&gt;": that wrestler's avatar put 1.5 m outside the ring, east of its centre</item>
/// </list></summary>
public static class NaadymCommands
{
    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 2 || w[0] != "naadym") return false;
        var khuresh = GameObject.FindFirst<KhureshActivity>();
        var tournament = GameObject.FindFirst<NaadymTournament>();
        if (khuresh == null || tournament == null)
        {
            Console.WriteLine("PEER naadym none");
            return true;
        }
        switch (w[1])
        {
            case "state" when w.Length == 3:
                string rows = string.Join("|", (tournament.Table ?? string.Empty).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                    .Select(r => r.Replace('\t', ',')));
                Console.WriteLine("PEER naadym tag=" + w[2] + " stage=" + I(khuresh.Stage) + " a=" + I(khuresh.FighterA) +
                                  " b=" + I(khuresh.FighterB) + " match=" + I(khuresh.Match) + " winner=" + I(khuresh.LastWinner) +
                                  " events=" + I(tournament.EventsPlayed) + " rows=" + rows.Replace(' ', '_'));
                return true;
            case "board" when w.Length == 3:
                Console.WriteLine("PEER naadym board tag=" + w[2] + " text=" + tournament.ShownText.Replace('\n', '|'));
                return true;
            case "out" when w.Length == 3 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int who):
                IPlayerAvatar? avatar = null;
                bool moved = khuresh.IsServerInitialized && PlayerAvatars.TryFind(khuresh.NetworkManager?.Server, who, out avatar) && avatar != null;
                if (moved)
                    avatar!.ServerTeleport(khuresh.RingCentre + new Vector3(khuresh.RingRadius + 1.5f, 1f, 0f), Quaternion.Identity);
                Console.WriteLine("PEER naadym out=" + moved);
                return true;
            default:
                return false;
        }
    }
}
