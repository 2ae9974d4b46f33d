using System.Diagnostics;

namespace Zelvaran.Engine.Tests.Video;

/// <summary>Films that ffmpeg makes from its own sources, once per test run, in a temporary folder.</summary>
internal static class TestFilms
{
    private static readonly Lazy<string> Folder = new(() =>
    {
        string dir = Path.Combine(Path.GetTempPath(), "zvr-films-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A film still open by a child being reaped; the temporary folder is the system's to clear.
            }
        };
        return dir;
    });

    private static readonly object Gate = new();

    /// <summary>10 frames a second for 20 s; frame n has the grey level 16 + n, so a pixel tells the frame.</summary>
    public static string Counting => Make("counting.mp4",
        "-f", "lavfi", "-i", "color=c=black:s=160x90:r=10:d=20,format=gray,geq=lum='16+N'",
        "-c:v", "libx264", "-qp", "0", "-pix_fmt", "yuv420p", "-g", "10", "-movflags", "+faststart");

    /// <summary>4 frames a second for 60 s; frame n has the grey level 16 + n, long enough for seeks of 30 s.</summary>
    public static string LongCounting => Make("long-counting.mp4",
        "-f", "lavfi", "-i", "color=c=black:s=160x90:r=4:d=60,format=gray,geq=lum='16+N'",
        "-c:v", "libx264", "-qp", "0", "-pix_fmt", "yuv420p", "-g", "4", "-movflags", "+faststart");

    /// <summary>4 frames a second for 180 s, a hall's film that still plays when a late joiner has started and
    /// prepared it on a loaded machine; frame n has the grey level 16 + n mod 220.</summary>
    public static string HallCounting => Make("hall-counting.mp4",
        "-f", "lavfi", "-i", "color=c=black:s=160x90:r=4:d=180,format=gray,geq=lum='16+mod(N,220)'",
        "-c:v", "libx264", "-qp", "0", "-pix_fmt", "yuv420p", "-g", "4", "-movflags", "+faststart");

    /// <summary>testsrc2 with a 440 Hz tone, 3 s.</summary>
    public static string Tone => Make("tone.mp4",
        "-f", "lavfi", "-i", "testsrc2=s=320x180:r=25:d=3", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=44100:duration=3",
        "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", "-movflags", "+faststart");

    /// <summary>25 frames a second for 7 s: from the first second on, every second starts with two white frames
    /// and a 60 ms beep of 1 kHz, the rest is black and silent.</summary>
    public static string FlashBeep => Make("flash-beep.mp4",
        "-f", "lavfi", "-i", "color=c=black:s=160x90:r=25:d=7,format=gray,geq=lum='if(gte(N,25)*lt(mod(N,25),2),235,16)'",
        "-f", "lavfi", "-i", "aevalsrc=exprs='if(gte(t,1)*lt(mod(t,1),0.06),0.8*sin(2*PI*1000*t),0)':s=44100:d=7",
        "-c:v", "libx264", "-qp", "0", "-pix_fmt", "yuv420p", "-g", "25", "-c:a", "aac", "-b:a", "192k", "-shortest",
        "-movflags", "+faststart");

    /// <summary>About 10 MB over 30 s, so a transfer of it passes the 4 MiB progressive start well before its end.</summary>
    public static string Large(bool faststart) => Make(faststart ? "large-fast.mp4" : "large-slow.mp4",
        "-f", "lavfi", "-i", "testsrc2=s=640x360:r=25:d=30", "-c:v", "libx264", "-preset", "ultrafast", "-b:v", "2600k",
        "-maxrate", "2600k", "-bufsize", "2600k", "-pix_fmt", "yuv420p", "-g", "25", faststart ? "-movflags" : "-map_metadata", faststart ? "+faststart" : "-1");

    /// <summary>A 2.39:1 film.</summary>
    public static string Scope => Make("scope.mp4",
        "-f", "lavfi", "-i", "testsrc2=s=478x200:r=25:d=3", "-c:v", "libx264", "-pix_fmt", "yuv420p");

    public static string Silent => Make("silent.mp4",
        "-f", "lavfi", "-i", "testsrc2=s=320x180:r=25:d=2", "-c:v", "libx264", "-pix_fmt", "yuv420p");

    public static string Webm => Make("film.webm",
        "-f", "lavfi", "-i", "testsrc2=s=320x180:r=25:d=2", "-c:v", "libvpx", "-b:v", "500k");

    /// <summary>1440 × 1080 stored pixels shown 4:3 wide each.</summary>
    public static string WidePixels => Make("wide-pixels.mp4",
        "-f", "lavfi", "-i", "testsrc2=s=1440x1080:r=25:d=1,setsar=4/3", "-c:v", "libx264", "-pix_fmt", "yuv420p");

    /// <summary>An x264 film whose pixel aspect is unknown: ffprobe leaves it out.</summary>
    public static string UnknownPixels => Make("unknown-pixels.mp4",
        "-f", "lavfi", "-i", "testsrc2=s=320x240:r=25:d=1,setsar=0", "-c:v", "libx264", "-pix_fmt", "yuv420p");

    /// <summary>The first 40 % of a 20 s film, as a download stopped midway leaves it.</summary>
    public static string Partial(bool faststart)
    {
        string name = faststart ? "partial-fast.mp4" : "partial-slow.mp4";
        lock (Gate)
        {
            string path = Path.Combine(Folder.Value, name);
            if (File.Exists(path)) return path;
            string whole = Make(faststart ? "whole-fast.mp4" : "whole-slow.mp4",
                "-f", "lavfi", "-i", "testsrc2=s=320x180:r=25:d=20", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-g", "25",
                faststart ? "-movflags" : "-map_metadata", faststart ? "+faststart" : "-1");
            byte[] bytes = File.ReadAllBytes(whole);
            File.WriteAllBytes(path + ".tmp", bytes.AsSpan(0, bytes.Length * 4 / 10).ToArray());
            File.Move(path + ".tmp", path);
            return path;
        }
    }

    public static string Broken
    {
        get
        {
            string path = Path.Combine(Folder.Value, "broken.mp4");
            var bytes = new byte[64 * 1024];
            new Random(7).NextBytes(bytes);
            File.WriteAllBytes(path, bytes);
            return path;
        }
    }

    /// <summary>A playlist text under a film's name: opened as HLS it would read the file it names.</summary>
    public static string PlaylistInDisguise
    {
        get
        {
            string path = Path.Combine(Folder.Value, "x.mp4");
            File.WriteAllText(path, "#EXTM3U\n#EXT-X-TARGETDURATION:3\n#EXTINF:3,\n" + Tone + "\n#EXT-X-ENDLIST\n");
            return path;
        }
    }

    private static string Make(string name, params string[] args)
    {
        lock (Gate)
        {
            string path = Path.Combine(Folder.Value, name);
            if (File.Exists(path)) return path;
            string tmp = Path.Combine(Folder.Value, "tmp-" + name);
            var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { "-nostdin", "-y", "-v", "error" }) psi.ArgumentList.Add(a);
            foreach (string a in args) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(tmp);
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make " + name + ": " + err);
            File.Move(tmp, path);
            return path;
        }
    }

    /// <summary>Live ffmpeg and ffprobe children of this process.</summary>
    public static int LiveChildren()
    {
        int count = 0;
        int me = Environment.ProcessId;
        foreach (string dir in Directory.GetDirectories("/proc"))
        {
            string? status = null;
            try
            {
                status = File.ReadAllText(Path.Combine(dir, "status"));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            string? name = null, ppid = null, state = null;
            foreach (string line in status.Split('\n'))
            {
                if (line.StartsWith("Name:", StringComparison.Ordinal)) name = line[5..].Trim();
                else if (line.StartsWith("PPid:", StringComparison.Ordinal)) ppid = line[5..].Trim();
                else if (line.StartsWith("State:", StringComparison.Ordinal)) state = line[6..].Trim();
            }
            if ((name == "ffmpeg" || name == "ffprobe") && ppid == me.ToString()) count++;
        }
        return count;
    }
}
