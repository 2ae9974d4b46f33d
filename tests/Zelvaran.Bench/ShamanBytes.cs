using System.Numerics;
using LiteNetLib;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.Data;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Scenes;

namespace Zelvaran.Bench;

/// <summary>What the shaman investigation costs each client on the wire ("shaman-bytes [seconds]"): a server in this
/// process with four plain UDP clients, each with a player object, counted on their sockets with no investigation,
/// with its runner idle, with a case running (the spirit choosing its mischief, the anger published), and per sound
/// call (a toast and a sound at the hearth, as every found evidence and rite step sends). The location's own props
/// travel to the players who have the location's scene, which these clients never load, so they are not counted here.</summary>
public static class ShamanBytes
{
    private const int Clients = 4;
    private const int WalkerPrefab = 91;
    private const int ShamanPrefab = 92;
    private const int Calls = 200;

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
            manager.Prefabs.Register(WalkerPrefab, ActivityRunnerBench.BuildWalker);
            manager.Prefabs.Register(ShamanPrefab, () => WorldNewShamans.BuildRunner(null).GameObject);
            var clients = BenchClients.Host(manager, Clients, ownClient: false);
            var conns = manager.Server.Clients.Values.OrderBy(c => c.ClientId).ToList();
            for (int i = 0; i < Clients; i++)
            {
                var walker = manager.Prefabs.Instantiate(WalkerPrefab, new Vector3(3f * i, 1f, 0f), Quaternion.Identity)!;
                manager.Server.Spawn(walker, conns[i], SceneManager.KeptScene);
            }
            CinemaScreenBytes.RunFor(1);
            double floor = CinemaScreenBytes.Rate(clients, seconds);

            var runnerObject = manager.Prefabs.Instantiate(ShamanPrefab, WorldNewShamans.RunnerPosition, Quaternion.Identity)!;
            manager.Server.Spawn(runnerObject, null, SceneManager.KeptScene);
            var runner = runnerObject.GetComponent<ActivityRunner>()!;
            var game = runnerObject.GetComponent<ShamanActivity>()!;
            CinemaScreenBytes.RunFor(2);
            double idle = CinemaScreenBytes.Rate(clients, seconds);

            foreach (var c in conns) runner.ServerJoin(c.ClientId);
            runner.ServerRequestStart();
            if (!CinemaScreenBytes.RunUntil(() => game.IsCaseRunning, 40)) throw new InvalidOperationException("the case did not start");
            CinemaScreenBytes.RunFor(1);
            double running = CinemaScreenBytes.Rate(clients, seconds);

            foreach (var c in clients) c.Statistics.Reset();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < Calls; i++)
            {
                game.Announce("shaman.toast.correct", ShamanSounds.Good);
                EngineLoop.Step(1f / 50f);
            }
            CinemaScreenBytes.RunFor(1);
            double withCalls = clients.Average(c => c.Statistics.BytesReceived);
            double callSeconds = sw.Elapsed.TotalSeconds;
            double perCall = (withCalls - running * callSeconds) / Calls;

            int connected = clients.Count(c => c.FirstPeer?.ConnectionState == ConnectionState.Connected);
            if (connected != Clients) throw new InvalidOperationException("the benchmark lost its clients: " + connected + " of " + Clients);
            Console.WriteLine(FormattableString.Invariant(
                $"the shaman investigation, per client ({Clients} players, {seconds} s windows): no investigation {floor:F0} B/s (the transport's floor), runner idle {idle:F0} B/s ({idle - floor:+0;-0}), case running {running:F0} B/s ({running - floor:+0;-0}), one toast with its sound {perCall:F0} B"));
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
