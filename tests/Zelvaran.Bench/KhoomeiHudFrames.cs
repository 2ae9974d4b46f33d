using System.Diagnostics;
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Naadym;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Scenes;

namespace Zelvaran.Bench;

/// <summary>The throat-singing HUD's frame with its 64 notes falling ("khoomei-hud [frames]"): a host whose own
/// player sings, its chart on this peer made dense (a note every 25 ms, so that the field always shows as many
/// markers as it keeps), timed over host frames with the HUD on against the same frames with it off, and the bytes
/// a frame allocates with the HUD on against off once its markers exist (expected no more).</summary>
public static class KhoomeiHudFrames
{
    private const int AvatarPrefab = 1;
    private const int Rounds = 6;

    /// <summary>The host player's object: the avatar contract on a networked object.</summary>
    private sealed class Singer : Component, IPlayerAvatar
    {
        public int ClientId => GetComponent<NetworkObject>()?.OwnerId ?? -1;
        public Vector3 Position => Transform.Position;
        public int Falls => 0;
        public bool IsCrouching => false;
        public bool IsSpectating { get; private set; }
        public void ServerSetSpectating(bool spectating) => IsSpectating = spectating;
        public void ServerTeleport(Vector3 position, Quaternion rotation) => Transform.Position = position;
    }

    public static int Run(int frames)
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        // Sound is made and played as in the game, into no device.
        EngineLoop.AddModule(new AudioModule(AudioOutputMode.None));
        try
        {
            Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
            Loc.Reload();
            var manager = NetworkManager.Create();
            manager.Prefabs.Register(AvatarPrefab, () =>
            {
                var go = new GameObject("Singer");
                go.AddComponent<NetworkObject>();
                go.AddComponent<Singer>();
                return go;
            });
            SceneRegistry.Register("KhoomeiHudBench", _ => WorldNewKhoomei.BuildRunner(null, new ActivityConfig(displayName: "@khoomei.name",
                minPlayers: 1, maxPlayers: 8, countdownTime: 0f, maxDuration: 70f, resultsTime: 1f)));
            if (!manager.Server.StartConnection(0)) throw new InvalidOperationException("the server did not start");
            BenchLoop.StepUntil(() => manager.Server.Started);
            manager.Client.StartConnection("127.0.0.1", manager.Server.Port);
            BenchLoop.StepUntil(() => manager.Client.IsAuthenticated);
            manager.Scenes.LoadGlobalScene("KhoomeiHudBench");
            BenchLoop.StepUntil(() => GameObject.Find(WorldNewKhoomei.ObjectName)?.GetComponent<ActivityRunner>() is
                { IsServerInitialized: true, IsClientInitialized: true });
            var runner = GameObject.Find(WorldNewKhoomei.ObjectName)!.GetComponent<ActivityRunner>()!;
            var song = runner.GetComponent<KhoomeiActivity>()!;
            var hud = runner.GetComponent<KhoomeiHud>()!;
            var me = manager.Server.LocalConnection!;
            manager.Server.Spawn(manager.Prefabs.Instantiate(AvatarPrefab, WorldNewKhoomei.ReturnPoint, Quaternion.Identity)!, me);
            BenchLoop.StepUntil(() => PlayerAvatars.TryFind(me.ClientId, out _));
            runner.ServerJoin(me.ClientId);
            runner.ServerRequestStart();
            BenchLoop.StepUntil(() => runner.State == ActivityState.Running && hud.Active, failure: "the song did not start");

            // The peer's own chart, made from the seed, is a list it keeps: filled densely from now to the song's end.
            if (song.Chart is not List<KhoomeiChart.Note> chart) throw new InvalidOperationException("the chart is not a kept list");
            float from = song.SongTime - 0.2f;
            chart.Clear();
            for (int i = 0; from + i * 0.025f < KhoomeiActivity.Seconds; i++) chart.Add(new KhoomeiChart.Note(from + i * 0.025f, i % KhoomeiChart.Lanes));
            for (int i = 0; i < 20; i++) EngineLoop.Step(0.02f);
            if (hud.VisibleNotes != KhoomeiHud.MaxNotes) throw new InvalidOperationException("the field shows " + hud.VisibleNotes + " notes");

            // Alternating rounds, so that a busy moment of the machine falls on both.
            // Each frame is 20 ms of song time: the rounds together stay well inside the 60 s song.
            double on = 0, off = 0;
            long withHud = 0, without = 0;
            int shown = int.MaxValue;
            for (int round = 0; round < Rounds; round++)
            {
                hud.Enabled = false;
                off += Time(frames, out long bytesOff);
                without += bytesOff;
                hud.Enabled = true;
                for (int i = 0; i < 5; i++) EngineLoop.Step(0.02f);
                on += Time(frames, out long bytesOn);
                withHud += bytesOn;
                shown = Math.Min(shown, hud.VisibleNotes);
            }
            if (!hud.Active) throw new InvalidOperationException("the song ended during the measurement");
            int total = Rounds * frames;
            Console.WriteLine(FormattableString.Invariant(
                $"khoomei HUD with {shown} notes: host frame {on / total * 1e6:F1} µs against {off / total * 1e6:F1} µs with it off (×{on / off:F2}); allocated a frame: {(double)withHud / total:F1} B with the HUD, {(double)without / total:F1} B without ({withHud - without:+0;-0} B over {total} frames)"));
            manager.Client.StopConnection();
            manager.Server.StopConnection(true);
            return 0;
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }

    private static double Time(int frames, out long allocated)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) EngineLoop.Step(0.02f);
        double seconds = sw.Elapsed.TotalSeconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return seconds;
    }
}
