/*
 * Measures by subtraction: a single host runs through three states in a fixed order, no stadium,
 * stadium idle, music playing, and each traffic figure is printed against the one before it. Run
 * sets up a throwaway data folder holding one generated WAV, moves the host between states and
 * samples each. Rate reads the clients' receive counters, while LightWrites polls the spots. Both
 * depend on the engine loop being stepped through the CinemaScreenBytes helpers, so the states
 * cannot be reordered or measured in parallel.
 */
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.Scenes;
using Zelvaran.Stadium;

namespace Zelvaran.Bench;

/// <summary>What the stadium's music costs each client on the wire, idle and playing (a host in this process with
/// the stadium's music alone, its own client steering, plain UDP clients only receiving), and what the light show
/// does in a frame while the music sounds against while it is dark.</summary>
public static class StadiumMusicBytes
{
    private const int Clients = 4;
    private const int StadiumPrefab = 2;

    public static int Run(int seconds)
    {
        Log.WriteToConsole = false;
        // The process id in the name keeps benches running at the same time out of each other's
        // folders.
        string data = Path.Combine(Path.GetTempPath(), "zvr-bench-stadium-" + Environment.ProcessId);
        string music = Path.Combine(data, "Music");
        Directory.CreateDirectory(music);
        WriteTone(Path.Combine(music, "bench.wav"), 120f);
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, data);
        Application.SetDataPath(null);
        EngineLoop.Initialize(new HeadlessBackend());
        MusicPlaylist.Folder = music;
        try
        {
            var manager = NetworkManager.Create();
            manager.Prefabs.Register(StadiumPrefab, () =>
            {
                var root = new GameObject("StadiumRoot");
                // The roof spots' markers, as the stadium's structure places them.
                for (int i = 0; i < 6; i++)
                {
                    // Indices 0 to 2 give the N row at z 18 and 3 to 5 the S row at z -18; i = 4
                    // becomes RoofSpot_S_1 at (0, 11.7, -18).
                    var marker = new GameObject("RoofSpot_" + (i < 3 ? "N_" : "S_") + (i % 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
                    marker.Transform.SetParent(root.Transform, false);
                    marker.Transform.LocalPosition = new System.Numerics.Vector3(-10f + 10f * (i % 3), 11.7f, i < 3 ? 18f : -18f);
                }
                return WorldNewStadium.Build(root.Transform, new StadiumConfig()).GameObject;
            });
            var clients = BenchClients.Host(manager, Clients);
            // Taken before the stadium is instantiated, so that idle minus floor leaves only what
            // the stadium adds.
            double floor = Rate(clients, seconds);
            var go = manager.Prefabs.Instantiate(StadiumPrefab, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
            // The prefab function returns a child of StadiumRoot, so the parent is what has to
            // move, taking the markers along.
            SceneManager.MoveToScene(go.Transform.Parent!.GameObject, SceneManager.KeptScene);
            var m = go.GetComponent<StadiumMusic>()!;
            var show = go.GetComponent<StadiumLightShow>()!;
            manager.Server.Spawn(go.GetComponent<NetworkObject>()!);
            if (!CinemaScreenBytes.RunUntil(() => m is { IsServerInitialized: true, IsClientInitialized: true }))
                throw new InvalidOperationException("the music did not spawn");
            // Lets a second pass so that the spawn's own traffic stays out of the idle figure.
            CinemaScreenBytes.RunFor(1);
            double idle = Rate(clients, seconds);
            int darkWrites = LightWrites(show, seconds: 1);
            m.RequestTogglePlay();
            // Waiting for the level to pass 0.99 as well keeps the show's rise out of the playing
            // samples.
            if (!CinemaScreenBytes.RunUntil(() => m.IsSounding && show.Level > 0.99f, 20)) throw new InvalidOperationException("the music did not sound");
            double playing = Rate(clients, seconds);
            int litWrites = LightWrites(show, seconds: 1);
            Console.WriteLine(FormattableString.Invariant(
                $"stadium music, per client: no stadium {floor:F0} B/s, idle {idle:F0} B/s ({idle - floor:+0;-0}), playing {playing:F0} B/s ({playing - idle:+0;-0} over idle: the re-anchor every 2 s)"));
            Console.WriteLine(FormattableString.Invariant(
                $"light show: {litWrites} spot changes a second over six spots while the music sounds, {darkWrites} while dark"));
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
                // A folder that cannot be removed because of an IOException is left behind rather
                // than failing the run.
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static double Rate(List<LiteNetLib.NetManager> clients, int seconds)
    {
        foreach (var c in clients) c.Statistics.Reset();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        CinemaScreenBytes.RunFor(seconds);
        // Divides by the measured time, not the requested seconds, so a run that overshoots does
        // not inflate the rate.
        return clients.Average(c => c.Statistics.BytesReceived) / sw.Elapsed.TotalSeconds;
    }

    /// <summary>How many times a second the show changes a spot's intensity or colour or a strip's colour.</summary>
    private static int LightWrites(StadiumLightShow show, double seconds)
    {
        int writes = 0;
        var last = show.Spots.Select(s => (s!.Intensity, s.Color)).ToArray();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // The predicate never returns true, so the wait lasts its full time and serves only to
        // call the comparison repeatedly.
        CinemaScreenBytes.RunUntil(() =>
        {
            for (int i = 0; i < show.Spots.Count; i++)
            {
                var now = (show.Spots[i]!.Intensity, show.Spots[i]!.Color);
                // Intensity and colour are compared as a pair, so a spot changing both between two
                // polls counts once.
                if (now != last[i]) writes++;
                last[i] = now;
            }
            return false;
        }, seconds);
        return (int)(writes / sw.Elapsed.TotalSeconds);
    }

    private static void WriteTone(string path, float seconds)
    {
        const int rate = 22050;
        int n = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 44 header bytes minus 8, plus two bytes
        // a sample.
        w.Write(36 + n * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(n * 2);
        for (int i = 0; i < n; i++)
        {
            // Restarts every 11025 samples, half a second, giving 120 beats a minute.
            float tau = i % (rate / 2) / (float)rate;
            // The frequency term falls from 155 towards 45 as the beat decays; the 20000 peak
            // stays within a short.
            w.Write((short)(MathF.Sin(2f * MathF.PI * (45f + 110f * MathF.Exp(-35f * tau)) * tau) * MathF.Exp(-9f * tau) * 20000f));
        }
    }
}
