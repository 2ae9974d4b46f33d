using LiteNetLib;
using System.Numerics;
using Zelvaran.Activities.Football;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;
using Zelvaran.Scenes;

namespace Zelvaran.Bench;

/// <summary>What the football costs each client on the wire ("ball-bytes [seconds]"): a host in this process on a
/// flat floor with plain UDP clients that only receive, counted on their sockets with no ball, with the ball at rest
/// on the floor and with the ball in play (the server kicks it across the floor every second, as players would).
/// Pings and acknowledgements are the floor.</summary>
public static class BallBytes
{
    private const int Clients = 4;
    private const int BallPrefab = 1;

    public static int Run(int seconds)
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        try
        {
            var manager = NetworkManager.Create();
            var field = new GameObject("Field");
            SceneManager.MoveToScene(field, SceneManager.KeptScene);
            manager.Prefabs.Register(BallPrefab, () => WorldNewFootball.BuildBall(null, field.Transform).GameObject);
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            SceneManager.MoveToScene(floor, SceneManager.KeptScene);
            var clients = BenchClients.Host(manager, Clients);
            double none = Rate(clients, seconds, null);

            var ballObject = manager.Prefabs.Instantiate(BallPrefab, new Vector3(0f, FootballBall.Radius, 0f), Quaternion.Identity)!;
            SceneManager.MoveToScene(ballObject.GameObject, SceneManager.KeptScene);
            manager.Server.Spawn(ballObject);
            var ball = ballObject.GetComponent<FootballBall>()!;
            var body = ballObject.GetComponent<Rigidbody>()!;
            if (!CinemaScreenBytes.RunUntil(() => ball.IsSpawned)) throw new InvalidOperationException("the ball did not spawn");
            CinemaScreenBytes.RunFor(3);
            double rest = Rate(clients, seconds, null);
            double play = Rate(clients, seconds, body);
            int connected = clients.Count(c => c.FirstPeer?.ConnectionState == ConnectionState.Connected);
            if (connected != Clients) throw new InvalidOperationException("the benchmark lost its clients: " + connected + " of " + Clients);
            Console.WriteLine(FormattableString.Invariant(
                $"the ball, per client: no ball {none:F0} B/s (the transport's pings and acknowledgements), at rest {rest:F0} B/s ({rest - none:+0;-0} B/s), in play {play:F0} B/s ({play - none:+0;-0} B/s over none)"));
            foreach (var c in clients) c.Stop();
            manager.Client.StopConnection();
            manager.Server.StopConnection(true);
            return 0;
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }

    /// <summary>Bytes a second each client receives; with a ball given, it is kicked every second, back and forth.</summary>
    private static double Rate(List<NetManager> clients, int seconds, Rigidbody? kicked)
    {
        foreach (var c in clients) c.Statistics.Reset();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int s = 0; s < seconds; s++)
        {
            if (kicked != null) kicked.Velocity = new Vector3(s % 2 == 0 ? 9f : -9f, 1.5f, 2f);
            CinemaScreenBytes.RunFor(1);
        }
        return clients.Average(c => c.Statistics.BytesReceived) / sw.Elapsed.TotalSeconds;
    }
}
