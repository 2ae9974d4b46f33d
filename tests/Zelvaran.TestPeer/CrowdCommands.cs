using System.Globalization;
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.AutoPlay;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for the district's street crowd.
/// <list type="bullet">
/// <item>"crowd state &lt;tag&gt;": one "PEER crowd tag=… spawned=… received=… rev=… server=… ask=… intent=… outcomes=… rep=… cues=…
/// pos=…" line: the crowd as this peer shows it (the server's encounter state, the local ask's seconds, intent and
/// outcomes heard, the shown standing, sound cues played, NPC positions as x:z)</item>
/// <item>"crowd trigger [roll]": on the server, the next tick picks a target, with a smoke encounter and a forced roll</item>
/// <item>"crowd choose &lt;byte&gt;": sends that answer byte to the server</item>
/// <item>"crowd hit &lt;index&gt; &lt;client id&gt; [knife]": on the server, a hit on that crowd NPC as from that player</item>
/// <item>"crowd settle": on the server, every NPC is put at its obelisk home at once (one at the pub would keep the
/// crowd's centre far from whom it approaches)</item>
/// <item>"npcfall host|client": runs the play driver's NPC fall check in this peer in that role; its "[AutoTest] " lines
/// are the peer's log, then "PEER npcfall done failures=…"</item>
/// <item>"crowd rep &lt;client id&gt;": on the server, one "PEER crowd rep=…" line</item>
/// </list></summary>
public static class CrowdCommands
{
    private static readonly List<string> Outcomes = new();
    private static TolobCrowd? _subscribed;

    private static TolobCrowd? Find() => GameObject.FindFirst<TolobCrowd>();

    private static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private static ScenarioRoutine? _fall;
    private static AutoTestContext? _fallContext;

    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length == 2 && w[0] == "npcfall" && w[1] is "host" or "client")
        {
            var context = new AutoTestContext(AutoTestArgs.Parse(new[] { AutoTestArgs.RoleKey, w[1] }), new EngineAutoTestWorld());
            context.Network = ServiceLocator.TryGet<INetworkService>(out var network) ? network : null;
            _fallContext = context;
            _fall = new ScenarioRoutine(context, new NpcFallCheck(context, new EngineNpcWorld()).Run());
            Console.WriteLine("PEER npcfall started " + w[1]);
            return true;
        }
        if (w.Length < 2 || w[0] != "crowd") return false;
        var crowd = Find();
        if (crowd == null)
        {
            Console.WriteLine("PEER crowd none");
            return true;
        }
        switch (w[1])
        {
            case "state" when w.Length == 3:
                State(crowd, w[2]);
                return true;
            case "trigger" when w.Length is 2 or 3:
                crowd.ForcedEncounterForTests = TolobEncounter.Smoke;
                crowd.ForcedRollForTests = w.Length == 3 && float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float roll)
                    ? roll
                    : null;
                crowd.TriggerNowForTests();
                Console.WriteLine("PEER crowd trigger=" + (crowd.Server != null));
                return true;
            case "choose" when w.Length == 3 && byte.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out byte choice):
                crowd.RequestChoice((SmokeChoice)choice);
                Console.WriteLine("PEER crowd chose=" + choice);
                return true;
            case "hit" when w.Length is 4 or 5 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)
                                              && int.TryParse(w[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int attacker):
                var npc = index >= 0 && index < crowd.Tolobs.Count ? crowd.Tolobs[index]?.GetComponent<TolobNpc>() : null;
                npc?.ServerTakeHit(new NpcHit(attacker, npc.Transform.Position + new Vector3(0f, 0f, -1f), w.Length == 5 && w[4] == "knife",
                    false, "Тест"));
                Console.WriteLine("PEER crowd hit=" + (npc != null) + " down=" + (npc?.IsDown ?? false));
                return true;
            case "settle" when crowd.Server != null:
                var npcs = crowd.Server.Npcs;
                for (int i = 0; i < npcs.Count; i++)
                {
                    npcs.Walkers[i].SetHome(npcs.OriginHomes[i], npcs.OriginYaws[i]);
                    npcs.Walkers[i].Goal = null;
                    npcs.Walkers[i].Place(npcs.OriginHomes[i], npcs.OriginYaws[i]);
                }
                Console.WriteLine("PEER crowd settled");
                return true;
            case "rep" when w.Length == 3 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id):
                Console.WriteLine("PEER crowd rep=" + crowd.ReputationForTests(id).ToString("0.00", CultureInfo.InvariantCulture));
                return true;
            default:
                return false;
        }
    }

    /// <summary>Hears the local outcomes once the crowd exists.</summary>
    public static void Tick()
    {
        if (_fall != null && !_fall.MoveNext())
        {
            Console.WriteLine("PEER npcfall done failures=" + _fallContext!.Failures.ToString(CultureInfo.InvariantCulture));
            _fall = null;
        }
        var crowd = Find();
        if (crowd == null || ReferenceEquals(crowd, _subscribed)) return;
        _subscribed = crowd;
        crowd.LocalOutcome += o => Outcomes.Add(o.ToString());
    }

    private static void State(TolobCrowd crowd, string tag)
    {
        var view = crowd.View;
        var server = crowd.Server;
        var positions = crowd.IsClientInitialized && view != null
            ? view.ShownPositions
            : server?.Npcs.Walkers.Select(x => x.Position).ToArray() ?? Array.Empty<Vector3>();
        Console.WriteLine("PEER crowd tag=" + tag + " spawned=" + crowd.IsNetworkSpawned + " received=" + (view?.Received ?? false) +
                          " rev=" + (view?.ReceivedRevision ?? 0).ToString(CultureInfo.InvariantCulture) +
                          " server=" + (crowd.IsServerInitialized ? crowd.ServerState.ToString(CultureInfo.InvariantCulture) : "-") +
                          " target=" + (server?.Encounters.Target ?? -1).ToString(CultureInfo.InvariantCulture) +
                          " ask=" + F(crowd.LocalAskLeft) + " intent=" + (crowd.LocalIntentKey ?? "-") +
                          " outcomes=" + (Outcomes.Count == 0 ? "-" : string.Join(",", Outcomes)) +
                          " rep=" + crowd.LocalReputation.ToString(CultureInfo.InvariantCulture) +
                          " cues=" + (view?.CuesPlayed ?? 0).ToString(CultureInfo.InvariantCulture) +
                          " pos=" + string.Join(",", positions.Select(p => F(p.X) + ":" + F(p.Z))));
    }
}
