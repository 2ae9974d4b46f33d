using System.Globalization;
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;
using Zelvaran.Player;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for fights.
/// <list type="bullet">
/// <item>"punch": the own avatar attacks as a press of the attack key would make it</item>
/// <item>"punchtwice": two presses of the attack key one frame apart, then "PEER punchtwice done"</item>
/// <item>"revive &lt;client id&gt;": asks the server at once to revive that client's avatar (no hold of the key)</item>
/// <item>"drinkof &lt;bottle name&gt;": asks the server to drink that bottle, held or not</item>
/// <item>"fighters &lt;tag&gt;": one "PEER fighter tag=… id=… state=… health=…" line per avatar, then
/// "PEER fighters &lt;tag&gt; end n=…"</item>
/// <item>"wall &lt;x&gt; &lt;z&gt;": a thin wall 4 m wide and 3 m high across the north–south line at that point, on this
/// peer only (on a server: an obstacle only its sight tests meet)</item>
/// <item>"serverhit &lt;client id&gt; &lt;n&gt;", "serverdrink &lt;client id&gt;": on the server, n plain hits on that client's
/// fighter, or one vodka, with no attacker and no bottle</item>
/// </list></summary>
public static class CombatCommands
{
    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length == 0) return false;
        switch (w[0])
        {
            case "punch" when w.Length == 1:
                Own()?.QueueAttackForTests();
                Console.WriteLine("PEER punch " + (Own() != null ? "ok" : "none"));
                return true;
            case "punchtwice" when w.Length == 1:
                if (Own() is { } puncher) puncher.StartRoutine(PunchTwice(puncher));
                else Console.WriteLine("PEER punchtwice none");
                return true;
            case "revive" when w.Length == 2 && int.TryParse(w[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id):
                var target = GameObject.FindAll<PlayerCombat>().FirstOrDefault(c => c.OwnerId == id);
                if (Own() is { } reviver) RawCalls.Get<ServerRpc<NetworkObject?>>(reviver, 1).Send(target?.GetComponent<NetworkObject>());
                Console.WriteLine("PEER revive " + (target != null ? "sent" : "none"));
                return true;
            case "drinkof" when w.Length == 2:
                var bottle = GameObject.FindAll<Zelvaran.Interaction.DrinkProp>().FirstOrDefault(d => d.GameObject.Name == w[1]);
                if (Own() is { } own) RawCalls.Get<ServerRpc<NetworkObject?>>(own, 2).Send(bottle?.GetComponent<NetworkObject>());
                Console.WriteLine("PEER drinkof " + (bottle != null ? "sent" : "none"));
                return true;
            // On the server: hits a player's fighter as many times as asked, or gives him a vodka, without an attacker.
            case "serverhit" when w.Length == 3 && int.TryParse(w[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int hitId)
                                     && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int hits):
                var hit = GameObject.FindAll<PlayerCombat>().FirstOrDefault(c => c.OwnerId == hitId)?.ServerState;
                for (int i = 0; hit != null && i < hits; i++) hit.TakeHit(false, 0f, Time.TimeAsDouble);
                Console.WriteLine("PEER serverhit " + (hit != null ? "state=" + hit.State + " health=" + F(hit.Health) : "none"));
                return true;
            case "serverdrink" when w.Length == 2 && int.TryParse(w[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int drinkId):
                var drinker = GameObject.FindAll<PlayerCombat>().FirstOrDefault(c => c.OwnerId == drinkId)?.ServerState;
                bool drank = drinker != null && drinker.TryDrink(Zelvaran.Interaction.DrinkKind.Vodka, Time.TimeAsDouble);
                Console.WriteLine("PEER serverdrink " + (drank ? "ok" : "refused"));
                return true;
            case "fighters" when w.Length == 2:
                Fighters(w[1]);
                return true;
            case "wall" when w.Length == 3 && TryFloat(w[1], out float x) && TryFloat(w[2], out float z):
                var wall = new GameObject("TestWall");
                wall.Transform.Position = new Vector3(x, 1.5f, z);
                wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 3f, 0.1f);
                Console.WriteLine("PEER wall " + F(x) + "," + F(z));
                return true;
            default:
                return false;
        }
    }

    private static PlayerCombat? Own() =>
        GameObject.FindAll<PlayerCombat>().FirstOrDefault(c => c.GetComponent<NetworkPlayer>() is { IsLocal: true });

    private static void Fighters(string tag)
    {
        var all = GameObject.FindAll<PlayerCombat>().OrderBy(c => c.OwnerId).ToList();
        foreach (var c in all)
            Console.WriteLine("PEER fighter tag=" + tag + " id=" + c.OwnerId.ToString(CultureInfo.InvariantCulture) +
                              " state=" + c.State + " health=" + F(c.Health) + " drunk=" + F(c.Drunk) +
                              " knife=" + c.HasKnife + " out=" + c.KnifeOut +
                              " swings=" + c.AttacksPlayed.ToString(CultureInfo.InvariantCulture) +
                              " reviving=" + (c.ReviveTarget?.OwnerId ?? -1).ToString(CultureInfo.InvariantCulture) +
                              " pos=" + F(c.Transform.Position.X) + "," + F(c.Transform.Position.Z) +
                              " hips=" + F(c.Ragdoll?.HipsPosition.X ?? 0f) + "," + F(c.Ragdoll?.HipsPosition.Z ?? 0f));
        Console.WriteLine("PEER fighters " + tag + " end n=" + all.Count.ToString(CultureInfo.InvariantCulture));
    }

    private static System.Collections.IEnumerator PunchTwice(PlayerCombat own)
    {
        own.QueueAttackForTests();
        yield return null;
        yield return null;
        own.QueueAttackForTests();
        yield return null;
        Console.WriteLine("PEER punchtwice done");
    }

    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
