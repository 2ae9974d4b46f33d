namespace Zelvaran.App.Tests;

/// <summary>A dedicated server and clients as separate processes over real UDP on the loopback address.</summary>
public class SessionEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    private static string Dump(params AppProcess[] processes) =>
        string.Join("\n-----\n", processes.Select(p => string.Join("\n", p.Lines)));

    /// <summary>Waits until nothing on this machine holds the UDP port (another game or test run may).</summary>
    internal static bool WaitForFreePort(int port, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            try
            {
                using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Any, port));
                return true;
            }
            catch (System.Net.Sockets.SocketException)
            {
                Thread.Sleep(500);
            }
        }
        return false;
    }

    [Fact]
    public void ClientsJoinADedicatedServerLoadTheWorldAndHearWhenItGoes()
    {
        // Batch-mode clients of the loopback address use the batch port, which the server listens on.
        Assert.True(WaitForFreePort(7790, TimeSpan.FromSeconds(90)), "port 7790 stays taken");
        using var server = new AppProcess("-batchmode", "-zvr-dedicated");
        Assert.True(server.WaitForLine("[Net] Сцена загружена: WorldNew", Wait), Dump(server));

        using var a = AppProcess.Peer("--join", "127.0.0.1", "--name", "Игрок");
        using var b = AppProcess.Peer("--join", "127.0.0.1", "--name", "Игрок");
        Assert.True(a.WaitForLine("scene=WorldNew", Wait), Dump(server, a));
        Assert.True(b.WaitForLine("scene=WorldNew", Wait), Dump(server, b));
        Assert.True(a.WaitForLine("mode=Client connected=True", Wait), Dump(a));
        Assert.True(server.WaitForLine("Всего: 2.", Wait), Dump(server));
        // Each client gets one avatar, at the next marker in arrival order.
        Assert.True(server.WaitForLine("появился в WorldNew (точка 1).", Wait), Dump(server));
        Assert.Single(server.Lines, l => l.Contains("появился в WorldNew (точка 0).", StringComparison.Ordinal));
        // Both asked for the same name: the server makes the second one unique, and every peer lists both.
        Assert.True(server.WaitForLine("— «Игрок 2».", Wait), Dump(server));
        Assert.Single(server.Lines, l => l.Contains("— «Игрок».", StringComparison.Ordinal));
        Assert.True(a.WaitForLine(":Игрок 2", Wait), Dump(a));

        // A client that leaves is gone from the server's table.
        b.Send("quit");
        Assert.True(server.WaitForLine("отключился. Всего: 1.", Wait), Dump(server, b));
        // The one left sees the other gone from its list within a moment.
        var end = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < end && a.LastLine("players=")?.Contains('|') != false) Thread.Sleep(100);
        Assert.DoesNotContain('|', a.LastLine("players=") ?? "|");

        server.Kill();
        Assert.True(a.WaitForLine("PEER disconnected=HostLeft", Wait), Dump(a));
        Assert.True(a.WaitForLine("scene=MainMenu", Wait), Dump(a));
    }

    [Fact]
    public void AClientWhoseHostIsKilledRejoinsInPlaceWhenAHostComesBack()
    {
        Assert.True(WaitForFreePort(7790, TimeSpan.FromSeconds(90)), "port 7790 stays taken");
        var first = new AppProcess("-batchmode", "-zvr-dedicated");
        using var peer = AppProcess.Peer("--menu-join", "127.0.0.1", "--name", "Айдар");
        try
        {
            Assert.True(first.WaitForLine("[Net] Сцена загружена: WorldNew", Wait), Dump(first));
            Assert.True(peer.WaitForLine("scene=WorldNew", Wait), Dump(first, peer));
            Assert.True(peer.WaitForLine("mode=Client connected=True", Wait), Dump(peer));
        }
        finally
        {
            first.Kill();
            first.Dispose();
        }

        // The world stays loaded behind the overlay while the client retries the remembered address.
        Assert.True(peer.WaitForLine("PEER disconnected=HostLeft", Wait), Dump(peer));
        Assert.True(peer.WaitForLine("Переподключение: попытка 1/8 к 127.0.0.1", Wait), Dump(peer));
        Assert.Equal("WorldNew", SceneOf(peer));

        using var second = new AppProcess("-batchmode", "-zvr-dedicated");
        Assert.True(peer.WaitForLine("[Net] Переподключились — возвращаюсь в игру без меню.", Wait), Dump(second, peer));
        Assert.True(second.WaitForLine("Всего: 1.", Wait), Dump(second));
        // It never went through the menu on the way back.
        var lines = peer.Lines.ToList();
        int lost = lines.FindIndex(l => l.Contains("disconnected=HostLeft", StringComparison.Ordinal));
        Assert.DoesNotContain(lines.Skip(lost), l => l.Contains("scene=MainMenu", StringComparison.Ordinal));
        Assert.Equal("WorldNew", SceneOf(peer));
    }

    private static string? SceneOf(AppProcess p)
    {
        string? line = p.LastLine("scene=");
        if (line == null) return null;
        int i = line.IndexOf("scene=", StringComparison.Ordinal) + 6;
        int j = line.IndexOf(' ', i);
        return j < 0 ? line[i..] : line[i..j];
    }

    [Fact]
    public void AClientWhoseHostStaysGoneRetriesEightTimesThenReachesTheMenuWithItsReason()
    {
        Assert.True(WaitForFreePort(7790, TimeSpan.FromSeconds(90)), "port 7790 stays taken");
        using var peer = AppProcess.Peer("--menu-join", "127.0.0.1");
        using (var server = new AppProcess("-batchmode", "-zvr-dedicated"))
        {
            Assert.True(peer.WaitForLine("mode=Client connected=True scene=WorldNew", Wait), Dump(server, peer));
            server.Kill();
        }
        Assert.True(peer.WaitForLine("Переподключение: попытка 8/8", TimeSpan.FromSeconds(60)), Dump(peer));
        Assert.True(peer.WaitForLine("status=Хост завершил игру. Переподключиться не удалось.", Wait), Dump(peer));
        Assert.Equal("MainMenu", SceneOf(peer));
    }
}
