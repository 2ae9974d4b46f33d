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
/// </list></summary>
public sealed class PackCommands
{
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
            default:
                return false;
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
}
