using System.Globalization;
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Engine;
using Zelvaran.Player;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for the log-rolling game: its three requests sent directly (any kind, any facing,
/// as a modified client could), what this peer computes of the rotor, and a hover that keeps the own avatar at a
/// height above the deck, past the movement, as a modified client would.
/// <list type="bullet">
/// <item>"log judge &lt;kind byte&gt;", "log shove &lt;x&gt; &lt;y&gt; &lt;z&gt;" ("nan" allowed), "log cycle [count]"</item>
/// <item>"log shoveat &lt;client id&gt;": a shove along the horizontal line to that player's avatar as this peer sees it</item>
/// <item>"log state &lt;tag&gt;": one "PEER log tag=… spinning=… difficulty=… start=… seed=…" line</item>
/// <item>"log angle &lt;tag&gt; &lt;ticks after the spin start&gt;": "PEER log angle tag=… angle=…", the rotor's angle at that tick</item>
/// <item>"log hover &lt;feet above the deck&gt;|off": holds the own avatar there (not while it lies knocked down)</item>
/// </list></summary>
public static class LogCommands
{
    private const float HoverSpeed = 3f;
    private static float? _hover;

    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 2 || w[0] != "log") return false;
        var log = Find();
        if (log == null)
        {
            Console.WriteLine("PEER log none");
            return true;
        }
        switch (w[1])
        {
            case "judge" when w.Length == 3 && byte.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out byte kind):
                log.RequestJudge((LogEventKind)kind);
                Console.WriteLine("PEER log judge sent=" + kind);
                return true;
            case "shove" when w.Length == 5 && TryFloat(w[2], out float x) && TryFloat(w[3], out float y) && TryFloat(w[4], out float z):
                log.RequestShove(new Vector3(x, y, z));
                Console.WriteLine("PEER log shove sent");
                return true;
            case "shoveat" when w.Length == 3 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int target):
                ShoveAt(log, target);
                return true;
            case "cycle" when w.Length is 2 or 3:
                int count = w.Length == 3 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 1;
                for (int i = 0; i < count; i++) log.RequestCycleDifficulty();
                Console.WriteLine("PEER log cycle sent=" + count.ToString(CultureInfo.InvariantCulture));
                return true;
            case "state" when w.Length == 3:
                State(log, w[2]);
                return true;
            case "angle" when w.Length == 4 && uint.TryParse(w[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out uint after):
                Console.WriteLine("PEER log angle tag=" + w[2] + " spinning=" + log.IsSpinning + " start=" + log.SpinStartTick +
                                  " angle=" + log.AngleAtTick(log.SpinStartTick + after).ToString("R", CultureInfo.InvariantCulture));
                return true;
            case "hover" when w.Length == 3:
                _hover = w[2] == "off" ? null : TryFloat(w[2], out float h) ? h : null;
                Console.WriteLine("PEER log hover=" + (_hover?.ToString(CultureInfo.InvariantCulture) ?? "off"));
                return true;
            default:
                return false;
        }
    }

    /// <summary>Moves a hovering avatar towards its height, a little each frame so that the server's movement check
    /// sees an honest climb.</summary>
    public static void Tick()
    {
        if (_hover is not float height) return;
        var log = Find();
        var own = GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => p.IsLocal);
        var top = log?.PlatformTop;
        if (log == null || own == null || top == null || own.GetComponent<RagdollController>() is { IsDown: true }) return;
        float wanted = top.Position.Y + (log.Config?.FeetBelowRoot ?? 0.9f) + height;
        var at = own.Position;
        float step = HoverSpeed * Math.Max(Time.UnscaledDeltaTime, 0.001f);
        at.Y = at.Y < wanted ? Math.Min(wanted, at.Y + step) : Math.Max(wanted, at.Y - step);
        own.Transform.Position = at;
        var body = own.Body;
        if (body == null) return;
        body.Teleport(at, body.Rotation);
        if (!body.IsKinematic) body.Velocity = Vector3.Zero;
    }

    private static LogActivity? Find() =>
        ActivityRunner.All.Select(r => r.GetComponent<LogActivity>()).FirstOrDefault(l => l != null);

    private static void ShoveAt(LogActivity log, int target)
    {
        var players = GameObject.FindAll<NetworkPlayer>();
        var own = players.FirstOrDefault(p => p.IsLocal);
        var other = players.FirstOrDefault(p => p.ClientId == target);
        if (own == null || other == null)
        {
            Console.WriteLine("PEER log shoveat none");
            return;
        }
        var forward = other.Position - own.Position;
        forward.Y = 0f;
        log.RequestShove(forward);
        Console.WriteLine("PEER log shoveat sent");
    }

    private static void State(LogActivity log, string tag)
    {
        static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        static string List(IReadOnlyList<float> list) => string.Join(",", list.Select(F));
        Console.WriteLine("PEER log tag=" + tag +
                          " spawned=" + log.IsNetworkSpawned +
                          " spinning=" + log.IsSpinning +
                          " difficulty=" + log.Difficulty.ToString(CultureInfo.InvariantCulture) +
                          " start=" + log.SpinStartTick.ToString(CultureInfo.InvariantCulture) +
                          " dir=" + log.RoundDirection.ToString(CultureInfo.InvariantCulture) +
                          " seed=" + log.Seed.ToString(CultureInfo.InvariantCulture) +
                          " reversals=" + List(log.JudgeReversals) +
                          " surges=" + List(log.JudgeSurges) +
                          " shoves=" + string.Join(",", log.ShoveReady.Keys.OrderBy(k => k)) +
                          " spin=" + F(log.SpinTime) +
                          " remaining=" + string.Join(",", log.Remaining) +
                          " feedback=" + (log.FeedbackKey.Length > 0 ? log.FeedbackKey : "-"));
    }

    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
