namespace Zelvaran.App.Tests;

/// <summary>The play driver's NPC fall check between a host and a client: the host moves both avatars away and
/// punches every crowd NPC down; both peers see all eight lie, hips near the ground, until the knock-out ends.</summary>
public sealed class NpcFallEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(120);

    private static string Dump(params AppProcess[] processes) => string.Join("\n----- next process -----\n",
        processes.Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(60))));

    [Fact]
    public void Host_and_client_both_see_every_crowd_npc_knocked_out()
    {
        using var host = ServerLauncher.Host(out int port, "AutoHost");
        using var client = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "AutoClient");
        Assert.True(client.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(host, client));
        client.Send("npcfall client");
        host.Send("npcfall host");
        foreach (var p in new[] { host, client })
        {
            Assert.True(p.WaitForLine("PEER npcfall done", Wait), Dump(host, client));
            Assert.Contains(p.Lines, l => l.Contains("[AutoTest] NPCFALL complete samples=", StringComparison.Ordinal) &&
                                          l.EndsWith(" actors=8", StringComparison.Ordinal));
            Assert.Equal("PEER npcfall done failures=0", p.LastLine("PEER npcfall done"));
        }
    }
}
