using System.Numerics;
using LiteNetLib;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.Data;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;

namespace Zelvaran.Bench;

/// <summary>What a horror case costs each client on the wire by phase ("horror-bytes [seconds]"): a server in this
/// process with four plain UDP clients, each with a standing fighter, counted on their sockets with no investigation,
/// then with a horror case running while the spirit watches, warns, hunts and recovers. The players stand far from the
/// location, outside the van, so the spirit never finds them: it roams, lies in wait and moves its lair, the doors
/// shut and open, and the published threat, pressure and position change as in a real case. Between windows the
/// server's session is advanced to the next phase; each window begins with the phase's own entry (its toast, sound
/// and relocation). A warning lasts 6 s, so its window is at most 5 s.</summary>
public static class HorrorBytes
{
    private const int Clients = 4;
    private const int FighterPrefab = 93;
    private const int ShamanPrefab = 94;

    private static GameObject BuildFighter()
    {
        var go = ActivityRunnerBench.BuildWalker();
        go.AddComponent<PlayerCombat>();
        return go;
    }

    public static int Run(int seconds)
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        try
        {
            var content = new ContentRegistry(new[]
            {
                new ContentSource(ContentRegistry.BuiltInName, Path.Combine(QuizBenchContent.Root(), ContentRegistry.ContentFolderName)),
            });
            content.Rescan();
            ServiceLocator.Register(content);
            ShamanScenes.RegisterAll();

            var manager = NetworkManager.Create();
            manager.Prefabs.Register(FighterPrefab, BuildFighter);
            manager.Prefabs.Register(ShamanPrefab, () => WorldNewShamans.BuildRunner(null).GameObject);
            var clients = BenchClients.Host(manager, Clients, ownClient: false);
            var conns = manager.Server.Clients.Values.OrderBy(c => c.ClientId).ToList();
            for (int i = 0; i < Clients; i++)
            {
                var fighter = manager.Prefabs.Instantiate(FighterPrefab, new Vector3(3f * i, 1f, 0f), Quaternion.Identity)!;
                manager.Server.Spawn(fighter, conns[i], SceneManager.KeptScene);
            }
            CinemaScreenBytes.RunFor(1);
            double floor = CinemaScreenBytes.Rate(clients, seconds);

            var runnerObject = manager.Prefabs.Instantiate(ShamanPrefab, WorldNewShamans.RunnerPosition, Quaternion.Identity)!;
            manager.Server.Spawn(runnerObject, null, SceneManager.KeptScene);
            var runner = runnerObject.GetComponent<ActivityRunner>()!;
            var game = runnerObject.GetComponent<ShamanActivity>()!;
            game.HorrorEnabledForTests = true;
            CinemaScreenBytes.RunFor(1);
            foreach (var c in conns) runner.ServerJoin(c.ClientId);
            runner.ServerRequestStart();
            if (!CinemaScreenBytes.RunUntil(() => game.IsCaseRunning, 40)) throw new InvalidOperationException("the case did not start");
            if (game.HorrorSessionForTests is not { } session) throw new InvalidOperationException("the case did not begin in horror");
            CinemaScreenBytes.RunFor(1);

            var line = new System.Text.StringBuilder();
            foreach (var phase in new[] { HorrorThreat.Watching, HorrorThreat.Warning, HorrorThreat.Hunting, HorrorThreat.Recovering })
            {
                // The session's own clock, run ahead on the server: the players are exposed, so the pressure climbs.
                for (int i = 0; i < 20000 && session.Threat != phase; i++) session.Tick(0.1f, true);
                if (session.Threat != phase) throw new InvalidOperationException("the spirit never reached " + phase);
                if (!game.IsCaseRunning || game.HorrorSessionForTests != session) throw new InvalidOperationException("the case ended before " + phase);
                double rate = CinemaScreenBytes.Rate(clients, phase == HorrorThreat.Warning ? Math.Min(seconds, 5) : seconds);
                if (session.Threat != phase) line.Append(FormattableString.Invariant($" (left {phase} early, for {session.Threat})"));
                line.Append(FormattableString.Invariant($", {phase} {rate:F0} B/s ({rate - floor:+0;-0})"));
            }

            int connected = clients.Count(c => c.FirstPeer?.ConnectionState == ConnectionState.Connected);
            if (connected != Clients) throw new InvalidOperationException("the benchmark lost its clients: " + connected + " of " + Clients);
            Console.WriteLine(FormattableString.Invariant(
                $"the horror case, per client ({Clients} standing fighters, {seconds} s windows): no investigation {floor:F0} B/s (the transport's floor){line}; {game.HorrorLairForTests} lair"));
            foreach (var c in clients) c.Stop();
            manager.Server.StopConnection(true);
            return 0;
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }
}
