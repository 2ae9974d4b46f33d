using System.Globalization;
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for the squat contest and the yard's toughs.
/// <list type="bullet">
/// <item>"squat state &lt;tag&gt;": one "PEER squat tag=… spawned=… phase=… elapsed=… sitting=… states=… far=… outs=… spoke=…"
/// line: the toughs as this peer shows them (sitting flags, state bytes, how many stand more than 1.5 m from home),
/// and the outs this peer heard of ("id:reason")</item>
/// <item>"squat quiet on|off": on the server, sends no toughs</item>
/// <item>"tolob hit &lt;index&gt; &lt;count&gt; [knife]": on the server, that many hits on the yard tough, as from nobody</item>
/// </list></summary>
public static class SquatCommands
{
    private static readonly List<string> Outs = new();
    private static int _spoke;
    private static SquatActivity? _subscribed;

    private static SquatActivity? Find() => GameObject.FindFirst<SquatActivity>();

    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 2 || w[0] is not ("squat" or "tolob")) return false;
        var game = Find();
        if (game == null)
        {
            Console.WriteLine("PEER squat none");
            return true;
        }
        switch (w[0], w[1])
        {
            case ("squat", "state") when w.Length == 3:
                State(game, w[2]);
                return true;
            case ("squat", "quiet") when w.Length == 3:
                game.QuietForTests = w[2] == "on";
                Console.WriteLine("PEER squat quiet=" + game.QuietForTests);
                return true;
            case ("tolob", "hit") when w.Length is 4 or 5 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)
                                     && int.TryParse(w[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count):
                var npc = index >= 0 && index < game.Tolobs.Count ? game.Tolobs[index]?.GetComponent<TolobNpc>() : null;
                bool knife = w.Length == 5 && w[4] == "knife";
                for (int i = 0; npc != null && i < count; i++)
                    npc.ServerTakeHit(new NpcHit(-1, npc.Transform.Position + new Vector3(0f, 0f, -1f), knife, false, "Тест"));
                Console.WriteLine("PEER tolob hit=" + (npc != null) + " down=" + (npc?.IsDown ?? false));
                return true;
            default:
                return false;
        }
    }

    /// <summary>Hears the outs and the sendings of the contest once it exists.</summary>
    public static void Tick()
    {
        var game = Find();
        if (game == null || ReferenceEquals(game, _subscribed)) return;
        _subscribed = game;
        game.PlayerOut += (id, reason) => Outs.Add(id.ToString(CultureInfo.InvariantCulture) + ":" + reason);
        game.TolobSpoke += _ => _spoke++;
    }

    private static void State(SquatActivity game, string tag)
    {
        int far = 0;
        for (int i = 0; i < game.Tolobs.Count; i++)
            if (game.Tolobs[i] is { } body && game.Yard != null &&
                Vector3.Distance(body.Transform.Position with { Y = 0f }, game.Yard.Agents[i].Home with { Y = 0f }) > 1.5f) far++;
        Console.WriteLine("PEER squat tag=" + tag + " spawned=" + game.IsNetworkSpawned + " phase=" + game.Phase +
                          " elapsed=" + game.Elapsed.ToString("0.0", CultureInfo.InvariantCulture) +
                          " sitting=" + string.Join(",", game.ShownSitting.Select(s => s ? "1" : "0")) +
                          " states=" + string.Join(",", game.ShownStates) + " far=" + far +
                          " outs=" + (Outs.Count == 0 ? "-" : string.Join(",", Outs)) + " spoke=" + _spoke);
    }
}
