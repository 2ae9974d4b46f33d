using System.Reflection;
using Zelvaran.Core;
using Zelvaran.Data;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.World.Packs;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands on the pack transfer.
/// <list type="bullet">
/// <item>"packs &lt;tag&gt;": one "PEER packs tag=… status=… wall=… source=… folder=…" line for the announced props pack</item>
/// <item>"pack-spam &lt;id&gt; &lt;count&gt;": a hostile client: asks for the pack that many times and sends junk reports</item>
/// <item>"pack-chunks &lt;count&gt;": a hostile host: sends every client chunks nobody asked for, with huge totals,
/// oversized chunks and ids never announced; "PEER pack-chunks sent=…"</item>
/// <item>"pack-withhold": a host that announces its pack and never sends it: every request for it goes unanswered,
/// so a client stays <c>Receiving</c>; "PEER pack-withhold id=…"</item>
/// <item>"pack-hostile &lt;total|oversize|traversal&gt; &lt;flood&gt; &lt;tag&gt;": a hostile host: sends every client one
/// crafted transfer of the announced pack (a total of 2^31 − 1, a chunk a byte too long, or a whole bundle holding
/// "a/../../x"), then <c>flood</c> full chunks of it and of ids never announced, then a system chat line keyed
/// <see cref="BarrierKey"/> with the tag, which arrives behind them all; "PEER pack-hostile sent=…"</item>
/// <item>"pack-churn &lt;count&gt; &lt;seconds&gt;": a hostile host: announces a new props pack every <c>seconds</c>,
/// <c>count</c> of them, and sends every client half of each (chunk after chunk, never the rest) while it is the
/// announced one; requests for them go unanswered; then it announces its own pack again;
/// "PEER pack-churn done announced=… sent=…"</item>
/// </list></summary>
public sealed class PackCommands
{
    public const string BarrierKey = "peer.barrier";
    private const int WithheldClients = 1024;
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    public bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length == 0) return false;
        switch (w[0])
        {
            case "packs" when w.Length == 2:
                Report(w[1]);
                return true;
            case "pack-spam" when w.Length == 3 && int.TryParse(w[2], out int count):
                Spam(w[1], count);
                return true;
            case "pack-chunks" when w.Length == 2 && int.TryParse(w[1], out int rounds):
                Chunks(rounds);
                return true;
            case "pack-withhold" when w.Length == 1:
                Withhold();
                return true;
            case "pack-hostile" when w.Length == 4 && int.TryParse(w[2], out int flood):
                Hostile(w[1], flood, w[3]);
                return true;
            case "pack-churn" when w.Length == 3 && int.TryParse(w[1], out int churn)
                                   && double.TryParse(w[2], System.Globalization.NumberStyles.Float,
                                       System.Globalization.CultureInfo.InvariantCulture, out double every):
                _churnLeft = churn;
                _churnEvery = every;
                _churnNext = 0;
                _churnCount = 0;
                _churnSent = 0;
                _churnOriginal = ServiceLocator.TryGet<PackSessionSync>(out var s) && s.Announced.Count > 0 ? s.Announced[0] : null;
                return true;
            default:
                return false;
        }
    }

    private int _churnLeft;
    private double _churnEvery;
    private double _churnNext;
    private int _churnCount;
    private long _churnSent;
    private PackAnnouncement? _churnOriginal;

    /// <summary>Half a transfer, 10 of 20 chunks, of the pack announced now.</summary>
    private const int ChurnTotal = 20;

    public void Tick(double now)
    {
        if (_churnLeft <= 0 && _churnCount == 0) return;
        var manager = NetworkManager.Instance;
        if (!ServiceLocator.TryGet<PackSessionSync>(out var sync) || manager == null || !manager.Server.Started) return;
        var announced = (SyncList<PackAnnouncement>)typeof(PackSessionSync).GetField("_announced", Private)!.GetValue(sync)!;
        if (now >= _churnNext)
        {
            _churnNext = now + _churnEvery;
            if (_churnLeft <= 0)
            {
                if (_churnOriginal != null) announced[0] = _churnOriginal;
                Console.WriteLine("PEER pack-churn done announced=" + _churnCount + " sent=" + _churnSent);
                _churnCount = 0;
                return;
            }
            _churnLeft--;
            _churnCount++;
            var next = new PackAnnouncement("churn-" + _churnCount, PackTypes.Props, 1, string.Empty,
                (long)ChurnTotal * ChunkAssembler.ChunkSize - 1000);
            if (announced.Count == 0) announced.Add(next);
            else announced[0] = next;
            var ledger = (PackServerLedger)typeof(PackSessionSync).GetField("_ledger", Private)!.GetValue(sync)!;
            for (int client = 0; client < WithheldClients; client++) ledger.TryClaimSend(client, next.Id, next.Hash);
        }
        if (_churnCount == 0) return;
        var chunk = (TargetRpc<string, int, int, byte[]>)typeof(PackSessionSync).GetField("_targetPackChunk", Private)!.GetValue(sync)!;
        var full = new byte[ChunkAssembler.ChunkSize];
        string id = "churn-" + _churnCount;
        foreach (var client in manager.Server.Clients.Values)
        {
            if (client.IsLocalClient) continue;
            chunk.Send(client, id, (int)(_churnSent % (ChurnTotal / 2)), ChurnTotal, full);
            _churnSent++;
        }
    }

    private static void Report(string tag)
    {
        ServiceLocator.TryGet<PackSessionSync>(out var sync);
        string id = sync != null && sync.TryGetAnnounced(PackTypes.Props, out var a) ? a.Id : "none";
        string status = sync?.GetStatus(id).ToString() ?? "none";
        var wall = GameObject.FindFirst<PackWall>();
        string source = "none", folder = "none";
        if (ServiceLocator.TryGet<ContentRegistry>(out var registry) && registry.TryGet(wall?.ShownPackId, out var shown))
        {
            source = shown.Source.Name.Replace(' ', '_');
            folder = shown.Folder;
        }
        Console.WriteLine("PEER packs tag=" + tag + " id=" + id + " status=" + status + " wall=" + (wall?.ShownPackId ?? "none") +
                          " source=" + source + " folder=" + folder);
    }

    /// <summary>Sends the synchronizer's own server calls straight, as a modified client would.</summary>
    private static void Spam(string id, int count)
    {
        if (!ServiceLocator.TryGet<PackSessionSync>(out var sync))
        {
            Console.WriteLine("PEER pack-spam none");
            return;
        }
        var flags = BindingFlags.Instance | BindingFlags.NonPublic;
        var request = (ServerRpc<string>)typeof(PackSessionSync).GetField("_serverRequestPackRpc", flags)!.GetValue(sync)!;
        var report = (ServerRpc<string, byte>)typeof(PackSessionSync).GetField("_serverReportRpc", flags)!.GetValue(sync)!;
        for (int i = 0; i < count; i++)
        {
            request.Send(id);
            request.Send("junk-" + i);
            report.Send("junk-" + i, (byte)(i % 256));
        }
        Console.WriteLine("PEER pack-spam sent=" + count);
    }

    private static void Chunks(int rounds)
    {
        var manager = NetworkManager.Instance;
        if (!ServiceLocator.TryGet<PackSessionSync>(out var sync) || manager == null || !manager.Server.Started)
        {
            Console.WriteLine("PEER pack-chunks none");
            return;
        }
        var flags = BindingFlags.Instance | BindingFlags.NonPublic;
        var chunk = (TargetRpc<string, int, int, byte[]>)typeof(PackSessionSync).GetField("_targetPackChunk", flags)!.GetValue(sync)!;
        var unavailable = (TargetRpc<string, string>)typeof(PackSessionSync).GetField("_targetPackUnavailable", flags)!.GetValue(sync)!;
        string announced = sync.Announced.Count > 0 ? sync.Announced[0].Id : "none";
        var big = new byte[ChunkAssembler.ChunkSize + 1];
        var full = new byte[ChunkAssembler.ChunkSize];
        int sent = 0;
        foreach (var client in manager.Server.Clients.Values)
        {
            for (int i = 0; i < rounds; i++)
            {
                chunk.Send(client, announced, i, int.MaxValue, full);
                chunk.Send(client, announced, i % 40, 40, big);
                chunk.Send(client, "never-announced-" + i, 0, 2, full);
                unavailable.Send(client, "never-announced-" + i, "злой хост");
                sent += 4;
            }
        }
        Console.WriteLine("PEER pack-chunks sent=" + sent);
    }

    /// <summary>Marks the announced pack as already sent to every client id this session can give, so the server's
    /// own once-per-client rule leaves each request unanswered.</summary>
    private static void Withhold()
    {
        if (!ServiceLocator.TryGet<PackSessionSync>(out var sync) || sync.Announced.Count == 0)
        {
            Console.WriteLine("PEER pack-withhold none");
            return;
        }
        var ledger = (PackServerLedger)typeof(PackSessionSync).GetField("_ledger", Private)!.GetValue(sync)!;
        var a = sync.Announced[0];
        for (int client = 0; client < WithheldClients; client++) ledger.TryClaimSend(client, a.Id, a.Hash);
        Console.WriteLine("PEER pack-withhold id=" + a.Id);
    }

    private static void Hostile(string mode, int flood, string tag)
    {
        var manager = NetworkManager.Instance;
        if (!ServiceLocator.TryGet<PackSessionSync>(out var sync) || manager == null || !manager.Server.Started ||
            sync.Announced.Count == 0 || !ServiceLocator.TryGet<ITextChat>(out var chat))
        {
            Console.WriteLine("PEER pack-hostile none");
            return;
        }
        var chunk = (TargetRpc<string, int, int, byte[]>)typeof(PackSessionSync).GetField("_targetPackChunk", Private)!.GetValue(sync)!;
        string id = sync.Announced[0].Id;
        var full = new byte[ChunkAssembler.ChunkSize];
        int plausibleTotal = ChunkAssembler.MaxChunksFor(sync.MaxTransferBytes);
        int sent = 0;
        foreach (var client in manager.Server.Clients.Values)
        {
            switch (mode)
            {
                case "total":
                    chunk.Send(client, id, 0, int.MaxValue, full);
                    break;
                case "oversize":
                    chunk.Send(client, id, 0, 2, new byte[ChunkAssembler.ChunkSize + 1]);
                    break;
                case "traversal":
                    chunk.Send(client, id, 0, 1, TraversalBundle(id));
                    break;
                default:
                    Console.WriteLine("PEER pack-hostile mode? " + mode);
                    return;
            }
            sent++;
            for (int i = 0; i < flood; i++)
            {
                chunk.Send(client, id, i % plausibleTotal, plausibleTotal, full);
                chunk.Send(client, "never-announced-" + i, 0, 2, full);
                sent += 2;
            }
        }
        chat.ServerSystem(BarrierKey, new[] { tag }, _ => false);
        Console.WriteLine("PEER pack-hostile sent=" + sent);
    }

    /// <summary>A well-formed bundle of the pack whose second file climbs out of the pack's folder.</summary>
    private static byte[] TraversalBundle(string id)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, new System.Text.UTF8Encoding(false), leaveOpen: true))
        {
            byte[] manifest = System.Text.Encoding.UTF8.GetBytes(
                "{\"id\":\"" + id + "\",\"type\":\"props\",\"version\":1,\"files\":[\"props.json\"]}");
            writer.Write(PackBundle.Magic);
            writer.Write(2);
            writer.Write(PackManifest.FileName);
            writer.Write(manifest.Length);
            writer.Write(manifest);
            writer.Write("a/../../x");
            writer.Write(4);
            writer.Write(new byte[] { 1, 2, 3, 4 });
        }
        return buffer.ToArray();
    }
}
