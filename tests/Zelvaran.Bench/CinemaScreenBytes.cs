using System.Diagnostics;
using LiteNetLib;
using Zelvaran.Cinema;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Scenes;

namespace Zelvaran.Bench;

/// <summary>What the cinema screen costs each client on the wire: a host in this process with the hall alone, its
/// own client (which steers) and plain UDP clients that only receive, counted on their sockets while the screen is
/// idle, while a film plays, and for each command. Pings and acknowledgements come from the transport, not the
/// screen: the idle rate is that floor, and the other rates are given above it.</summary>
public static class CinemaScreenBytes
{
    private const int Clients = 4;
    private const int HallPrefab = 1;
    private const double FrameSeconds = 1.0 / 60;

    public static int Run(int seconds)
    {
        Log.WriteToConsole = false;
        string data = Path.Combine(Path.GetTempPath(), "zvr-bench-cinema-" + Environment.ProcessId);
        string films = Path.Combine(data, "films");
        Directory.CreateDirectory(films);
        string film = Path.GetFileName(BenchFilms.Make(720, 120));
        File.Copy(BenchFilms.Make(720, 120), Path.Combine(films, film), overwrite: true);
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, data);
        Application.SetDataPath(null);
        EngineLoop.Initialize(new HeadlessBackend());
        CinemaPlaylist.Folder = films;
        CinemaResume.PathOverride = Path.Combine(data, CinemaResume.FileName);
        try
        {
            var manager = NetworkManager.Create();
            // The hall as a prefab kept across scenes: plain clients that never load a scene still observe it.
            manager.Prefabs.Register(HallPrefab, () => WorldNewCinema.Build(null, new CinemaConfig()).GameObject);
            var clients = BenchClients.Host(manager, Clients);
            double floor = Rate(clients, seconds);
            var screenObject = manager.Prefabs.Instantiate(HallPrefab, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
            SceneManager.MoveToScene(screenObject.Transform.Parent!.GameObject, SceneManager.KeptScene);
            var s = screenObject.GetComponent<CinemaScreen>()!;
            manager.Server.Spawn(screenObject.GetComponent<NetworkObject>()!);
            if (!RunUntil(() => s is { IsServerInitialized: true, IsClientInitialized: true }))
                throw new InvalidOperationException("the screen did not spawn");
            RunFor(1);

            double idle = Rate(clients, seconds);
            double select = Command(clients, idle, () => s.RequestSelect(film, "Bench"));
            if (!RunUntil(() => s.IsPrepared && s.ServerLength > 0f, 30)) throw new InvalidOperationException("the film did not prepare");
            RunFor(1);
            double playing = Rate(clients, seconds);
            double pause = Command(clients, idle, s.RequestTogglePlay);
            double resume = Command(clients, idle, s.RequestTogglePlay);
            double seek = Command(clients, idle, () => s.RequestSeek(s.ExpectedPosition + 30f));
            int connected = clients.Count(c => c.FirstPeer?.ConnectionState == ConnectionState.Connected);
            if (connected != Clients) throw new InvalidOperationException("the benchmark lost its clients: " + connected + " of " + Clients);
            Console.WriteLine(FormattableString.Invariant(
                $"cinema screen, per client: no screen {floor:F0} B/s (the transport's pings and acknowledgements), idle screen {idle:F0} B/s ({idle - floor:+0;-0} B/s), playing {playing:F0} B/s ({playing - idle:+0;-0} B/s over idle: the re-anchor every {s.Config?.RefreshSeconds ?? CinemaScreen.DefaultRefreshSeconds:F0} s)"));
            Console.WriteLine(FormattableString.Invariant(
                $"per command over idle: select {select:F0} B, pause {pause:F0} B, play {resume:F0} B, seek {seek:F0} B"));
            foreach (var c in clients) c.Stop();
            manager.Client.StopConnection();
            manager.Server.StopConnection(true);
            return 0;
        }
        finally
        {
            EngineLoop.Shutdown();
            Environment.SetEnvironmentVariable(Application.DataFolderVariable, null);
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The bytes a second each client received, on average, over the next <paramref name="seconds"/> of frames.</summary>
    internal static double Rate(List<NetManager> clients, int seconds)
    {
        foreach (var c in clients) c.Statistics.Reset();
        var sw = Stopwatch.StartNew();
        RunFor(seconds);
        return clients.Average(c => c.Statistics.BytesReceived) / sw.Elapsed.TotalSeconds;
    }

    /// <summary>Bytes one client received in the second after the command, less an idle second's.</summary>
    private static double Command(List<NetManager> clients, double idle, Action command)
    {
        foreach (var c in clients) c.Statistics.Reset();
        var sw = Stopwatch.StartNew();
        command();
        RunFor(1);
        return clients.Average(c => c.Statistics.BytesReceived) - idle * sw.Elapsed.TotalSeconds;
    }

    internal static void RunFor(double seconds) => RunUntil(() => false, seconds);

    /// <summary>Real frames at 60 a second, each stepped by the wall time since the last.</summary>
    internal static bool RunUntil(Func<bool> done, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        double last = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            double now = sw.Elapsed.TotalSeconds;
            EngineLoop.Step((float)Math.Max(1e-4, now - last));
            last = now;
            if (done()) return true;
            double spent = sw.Elapsed.TotalSeconds - now;
            if (spent < FrameSeconds) Thread.Sleep((int)((FrameSeconds - spent) * 1000));
        }
        return false;
    }
}
