using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Video;

namespace Zelvaran.Bench;

/// <summary>The video player's main-thread cost and allocations per frame while a film plays (the decoding
/// itself runs in ffmpeg). "video-realtime" (see Program.cs) measures decoding against real time instead.</summary>
[MemoryDiagnoser]
public class VideoPlayerBench
{
    private VideoPlayer _player = null!;
    private Stopwatch _clock = null!;
    private double _last;

    [Params(720, 1080)]
    public int Height;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        _player = new GameObject("Screen").AddComponent<VideoPlayer>();
        _player.TargetTexture = new RenderTexture(Height * 16 / 9, Height);
        _player.Url = BenchFilms.Make(Height, 120);
        _player.Prepare();
        _clock = Stopwatch.StartNew();
        while (!_player.IsPrepared && _clock.Elapsed.TotalSeconds < 30) Step();
        _player.Play();
    }

    private void Step()
    {
        double now = _clock.Elapsed.TotalSeconds;
        EngineLoop.Step((float)Math.Max(1e-6, now - _last));
        _last = now;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    /// <summary>One frame of the loop with the film playing; most frames show no new picture, some take one.</summary>
    [Benchmark]
    public void Frame() => Step();
}

/// <summary>Films for the benchmarks, made once by ffmpeg from its own sources.</summary>
public static class BenchFilms
{
    public static string Make(int height, int seconds)
    {
        string dir = Path.Combine(Path.GetTempPath(), "zvr-bench-films");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "film-" + height + "p-" + seconds + "s.mp4");
        if (File.Exists(path)) return path;
        int width = height * 16 / 9;
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in new[]
                 {
                     "-nostdin", "-y", "-v", "error", "-f", "lavfi", "-i", "testsrc2=s=" + width + "x" + height + ":r=30:d=" + seconds,
                     "-f", "lavfi", "-i", "sine=frequency=440:duration=" + seconds, "-c:v", "libx264", "-preset", "ultrafast",
                     "-pix_fmt", "yuv420p", "-c:a", "aac", "-movflags", "+faststart", path + ".tmp.mp4",
                 })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        File.Move(path + ".tmp.mp4", path, overwrite: true);
        return path;
    }
}

/// <summary>Decoding against real time: a film played for a while at each size, with its dropped frames per
/// minute and decoder restarts, and seeks timed from the request to the first frame shown. In a window (under
/// Xvfb on a machine without a screen) each frame shown is also uploaded and drawn into the render texture.</summary>
public static class VideoRealtime
{
    public static int Run(int seconds, bool window = false)
    {
        Log.WriteToConsole = false;
        Console.WriteLine(window ? "in a window (each frame uploaded and drawn into the render texture):" : "headless (frames decoded, not uploaded):");
        // One window for the whole run: the window library does not open a second one in a process.
        if (window) EngineLoop.Initialize(new RaylibBackend(1280, 720, "Zelvaran video", resizable: false));
        foreach (int height in new[] { 720, 1080, 2160 })
        {
            if (!window) EngineLoop.Initialize(new HeadlessBackend());
            var player = new GameObject("Screen").AddComponent<VideoPlayer>();
            player.TargetTexture = new RenderTexture(height * 16 / 9, height);
            player.Url = BenchFilms.Make(height, Math.Max(seconds + 30, 60));
            var clock = Stopwatch.StartNew();
            double last = 0;
            void Step()
            {
                double now = clock.Elapsed.TotalSeconds;
                EngineLoop.Step((float)Math.Max(1e-6, now - last));
                last = now;
                Thread.Sleep(16 - Math.Min(15, (int)((clock.Elapsed.TotalSeconds - now) * 1000)));
            }
            player.Prepare();
            while (!player.IsPrepared && clock.Elapsed.TotalSeconds < 30) Step();
            player.Play();
            double start = clock.Elapsed.TotalSeconds;
            int startsBefore = player.DecoderStarts;
            while (clock.Elapsed.TotalSeconds - start < seconds) Step();
            double played = clock.Elapsed.TotalSeconds - start;
            long dropped = player.DroppedFrames;
            int restarts = player.DecoderStarts - startsBefore;
            double behind = player.Time - player.LastFrameTime;

            // Paused seeks, so that the first frame shown is the one the seek lands on.
            player.Pause();
            var seeks = new List<double>();
            var rng = new Random(3);
            for (int i = 0; i < 10; i++)
            {
                double target = rng.NextDouble() * seconds;
                player.Time = target;
                var sw = Stopwatch.StartNew();
                while (Math.Abs(player.LastFrameTime - target) > 0.05 && sw.Elapsed.TotalSeconds < 10) Step();
                seeks.Add(sw.Elapsed.TotalMilliseconds);
            }
            seeks.Sort();
            Console.WriteLine(FormattableString.Invariant(
                $"{height}p: {dropped * 60 / played:F0} dropped frames/min of {30 * 60} shown at 30 fps, {restarts} restarts, last frame {behind:F2} s behind; seek to first frame median {seeks[seeks.Count / 2]:F0} ms, worst {seeks[^1]:F0} ms"));
            if (!window)
            {
                EngineLoop.Shutdown();
                continue;
            }
            var texture = player.TargetTexture;
            player.GameObject.Destroy();
            EngineLoop.Step(0.016f);
            texture?.Destroy();
        }
        if (window) EngineLoop.Shutdown();
        return 0;
    }
}
