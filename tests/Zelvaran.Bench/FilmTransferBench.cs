/*
 * Measures film transfer by wiring a host and a client together in one process, with delegates and
 * queues where the network would be. Run writes a 64 MB film to a temporary folder, sends it once
 * unlimited and once rate-limited, then compares the cost of busy and quiet host ticks.
 * CinemaPlaylist.Folder and FilmCache.Root are static settings, so the folder is set before any
 * host exists and each transfer points the cache at its own directory. A failed transfer throws
 * out of Run after the temporary folder's removal has been tried.
 */
using System.Diagnostics;
using Zelvaran.Cinema;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Bench;

/// <summary>The film transfer's halves joined by plain calls: how fast a film crosses unlimited, how close a rate
/// limit of 2 MB/s holds in simulated frames, what a chunk allocates, and what a host frame with eight clients
/// downloading costs beside an idle one. Printed as rates, ratios and counts.</summary>
public static class FilmTransferBench
{
    private const int FilmBytes = 64 << 20;
    private const float Frame = 1f / 60f;

    public static int Run()
    {
        Log.WriteToConsole = false;
        // The process id keeps two runs at the same time out of each other's folder.
        string data = Path.Combine(Path.GetTempPath(), "zvr-bench-transfer-" + Environment.ProcessId);
        string films = Path.Combine(data, "films");
        Directory.CreateDirectory(films);
        var bytes = new byte[FilmBytes];
        // The fixed seed gives the same film bytes on every run.
        new Random(1).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(films, "film.mp4"), bytes);
        CinemaPlaylist.Folder = films;
        try
        {
            var (mbps, _, _) = Transfer(Path.Combine(data, "cache-a"), null);
            Console.WriteLine("unlimited: " + mbps.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " MB/s in this process");
            var (_, simulatedRate, perChunk) = Transfer(Path.Combine(data, "cache-b"), 2f * 1048576f);
            Console.WriteLine("limited to 2 MB/s: " + (simulatedRate / (2.0 * 1048576)).ToString("F3", System.Globalization.CultureInfo.InvariantCulture) +
                              " of the rate over simulated frames");
            Console.WriteLine("allocated per chunk: " + perChunk.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " B (chunk 65536 B)");
            Console.WriteLine("host frame, 8 clients downloading / idle: " + FrameRatio().ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
            return 0;
        }
        finally
        {
            try
            {
                // Only an IOException is swallowed, so a file still in use leaves the folder
                // behind without hiding the results.
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static (double MegabytesPerSecond, double SimulatedRate, double BytesPerChunk) Transfer(string cache, float? rate)
    {
        FilmCache.Root = cache;
        var connection = new NetworkConnection(1, 1, "bench", false) { IsActive = true };
        var chunks = new Queue<(string, int, byte[])>();
        var infos = new List<(string, long, string)>();
        // Chunks are queued instead of being passed straight to the client, so a request the
        // client makes on receiving one does not re-enter the host's send.
        var host = new FilmTransferHost(() => "film.mp4", (_, n, s, h) => infos.Add((n, s, h)), (_, n, i, d) => chunks.Enqueue((n, i, d))) { RateForTests = rate };
        FilmTransferClient client = null!;
        client = new FilmTransferClient(() => 0f, n => host.OnInfo(n, connection), (n, i) => host.OnChunk(n, i, connection, 16), (_, _) => { }) { ForceDownload = true };
        client.Request("film.mp4");
        while (infos.Count == 0) host.Tick(Frame, 0f);
        // The info is delivered by hand, and the clock starts only afterwards, so preparing it is
        // not timed.
        client.OnInfo(infos[0].Item1, infos[0].Item2, infos[0].Item3);
        var sw = Stopwatch.StartNew();
        // Counts this thread only, host and client together; allocations on other threads are not
        // seen.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long frames = 0;
        int count = 0;
        while (client.State == FilmTransferState.Downloading)
        {
            host.Tick(Frame, 0f);
            frames++;
            while (chunks.Count > 0)
            {
                var (n, i, d) = chunks.Dequeue();
                client.OnChunk(n, i, d);
                count++;
            }
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Read before verification, so the speed covers only the download.
        double seconds = sw.Elapsed.TotalSeconds;
        while (client.State == FilmTransferState.Verifying) client.Tick();
        if (client.State != FilmTransferState.Ready) throw new InvalidOperationException("the film did not arrive: " + client.Error);
        // The simulated rate divides by frames, not real time: at 2 MB/s, 64 MB should take 32 s,
        // or 1920 frames, which Run prints as 1.000. The floor of one chunk avoids dividing by
        // zero.
        return (FilmBytes / 1048576.0 / seconds, FilmBytes / (frames * (double)Frame), allocated / (double)Math.Max(1, count));
    }

    private static double FrameRatio()
    {
        var host = new FilmTransferHost(() => "film.mp4", (_, _, _, _) => { }, (_, _, _, _) => { });
        var connections = Enumerable.Range(1, 8).Select(i => new NetworkConnection(i, i, "c" + i, false) { IsActive = true }).ToArray();
        // Infos are asked for and ticked through first, which keeps that work out of the timed
        // rounds.
        foreach (var c in connections) host.OnInfo("film.mp4", c);
        while (host.WaitingInfo > 0) host.Tick(Frame, 0f);
        const int rounds = 200;
        var busy = Stopwatch.StartNew();
        int next = 0;
        for (int r = 0; r < rounds; r++)
        {
            // Two requests from each of eight connections make 16 a round and 3200 in all; the
            // modulo wraps the index so it stays within the film.
            foreach (var c in connections)
                for (int k = 0; k < 2; k++) host.OnChunk("film.mp4", next++ % (FilmBytes / FilmTransfer.ChunkSize), c, 16);
            host.Tick(Frame, 2f * 1048576f);
        }
        busy.Stop();
        var idle = Stopwatch.StartNew();
        // Same host, same number of ticks, but no new requests, so the totals can be divided
        // directly; the tiny floor below guards against a zero time.
        for (int r = 0; r < rounds; r++) host.Tick(Frame, 2f * 1048576f);
        idle.Stop();
        return busy.Elapsed.TotalMilliseconds / Math.Max(1e-6, idle.Elapsed.TotalMilliseconds);
    }
}
