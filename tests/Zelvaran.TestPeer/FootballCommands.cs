using System.Globalization;
using System.Numerics;
using Zelvaran.Activities.Football;
using Zelvaran.Engine;
using Zelvaran.Networking;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for football: kicks and passes sent directly (any aim, any charge, "nan" allowed, as
/// a modified client could), what this peer sees of the match, and server hooks.
/// <list type="bullet">
/// <item>"football kick &lt;x&gt; &lt;y&gt; &lt;z&gt; &lt;charge&gt;", "football pass &lt;x&gt; &lt;y&gt; &lt;z&gt;"</item>
/// <item>"football state &lt;tag&gt;": one "PEER football tag=… red=… blue=… teams=id:team,… ball=x,y,z" line; every goal
/// this peer is told of is printed as "PEER football goal team=… scorer=… red=… blue=…"</item>
/// <item>server: "football goals &lt;n&gt;" (the next round's goal target), "football put &lt;x&gt; &lt;y&gt; &lt;z&gt;", "football near
/// &lt;client id&gt;" (the ball 0.9 m east of that player's avatar, at ball height)</item>
/// </list></summary>
public static class FootballCommands
{
    private static FootballActivity? _subscribed;

    private static FootballActivity? Find() => GameObject.FindFirst<FootballActivity>();

    public static void Tick()
    {
        var football = Find();
        if (football == null || ReferenceEquals(football, _subscribed)) return;
        _subscribed = football;
        football.Goal += (team, scorer, red, blue) => Console.WriteLine("PEER football goal team=" + team.ToString(CultureInfo.InvariantCulture) +
            " scorer=" + scorer + " red=" + red.ToString(CultureInfo.InvariantCulture) + " blue=" + blue.ToString(CultureInfo.InvariantCulture));
    }

    private static bool TryFloat(string s, out float v)
    {
        if (s == "nan")
        {
            v = float.NaN;
            return true;
        }
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
    }

    private static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 2 || w[0] != "football") return false;
        var football = Find();
        if (football == null)
        {
            Console.WriteLine("PEER football none");
            return true;
        }
        switch (w[1])
        {
            case "kick" when w.Length == 6 && TryFloat(w[2], out float x) && TryFloat(w[3], out float y) && TryFloat(w[4], out float z) &&
                             TryFloat(w[5], out float charge):
                football.RequestKick(new Vector3(x, y, z), charge);
                Console.WriteLine("PEER football kick sent");
                return true;
            case "pass" when w.Length == 5 && TryFloat(w[2], out float px) && TryFloat(w[3], out float py) && TryFloat(w[4], out float pz):
                football.RequestPass(new Vector3(px, py, pz));
                Console.WriteLine("PEER football pass sent");
                return true;
            case "state" when w.Length == 3:
                var ball = football.Ball != null ? football.Ball.Transform.Position : new Vector3(float.NaN);
                Console.WriteLine("PEER football tag=" + w[2] + " spawned=" + football.IsNetworkSpawned + " red=" +
                                  football.ScoreRed.ToString(CultureInfo.InvariantCulture) + " blue=" +
                                  football.ScoreBlue.ToString(CultureInfo.InvariantCulture) + " teams=" +
                                  string.Join(",", football.Teams.OrderBy(t => t.Key).Select(t => t.Key.ToString(CultureInfo.InvariantCulture) + ":" + t.Value)) +
                                  " ball=" + F(ball.X) + "," + F(ball.Y) + "," + F(ball.Z) + " touch=" +
                                  football.LastToucher.ToString(CultureInfo.InvariantCulture) + " kinematic=" + (football.Ball?.IsKinematic ?? true));
                return true;
            case "goals" when w.Length == 3 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int goals):
                football.GoalsToWinForTests = goals;
                Console.WriteLine("PEER football goals=" + goals.ToString(CultureInfo.InvariantCulture));
                return true;
            case "put" when w.Length == 5 && TryFloat(w[2], out float bx) && TryFloat(w[3], out float by) && TryFloat(w[4], out float bz):
                football.ServerPutBall(new Vector3(bx, by, bz));
                Console.WriteLine("PEER football put");
                return true;
            case "near" when w.Length == 3 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int who):
                bool found = PlayerAvatars.TryFind(football.NetworkManager?.Server, who, out var avatar) && avatar != null;
                if (found) football.ServerPutBall(new Vector3(avatar!.Position.X + 0.9f, football.BallRadius + 0.05f, avatar.Position.Z));
                Console.WriteLine("PEER football near=" + found + (found ? " at=" + F(avatar!.Position.X) + "," + F(avatar.Position.Y) + "," + F(avatar.Position.Z) : ""));
                return true;
            default:
                return false;
        }
    }
}
