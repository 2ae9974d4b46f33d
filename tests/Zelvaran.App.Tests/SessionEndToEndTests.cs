namespace Zelvaran.App.Tests;

/// <summary>A dedicated server and clients as separate processes over real UDP on the loopback address.</summary>
[TakesAbout(55)]
public class SessionEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    private static string Dump(params AppProcess[] processes) =>
        string.Join("\n-----\n", processes.Select(p => string.Join("\n", p.Lines)));

    [Fact]
    public void ClientsJoinADedicatedServerLoadTheWorldAndHearWhenItGoes()
    {
        // The clients are told the server's port with its address, as a player types it.
        using var server = ServerLauncher.Game(out int port);
        string address = ServerLauncher.Loopback(port);

        using var a = AppProcess.Peer("--join", address, "--name", "Игрок");
        using var b = AppProcess.Peer("--join", address, "--name", "Игрок");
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
        Assert.True(AvatarWorld.Eventually(() => a.LastLine("players=")?.Contains('|') == false, Wait), Dump(a));

        server.Kill();
        Assert.True(a.WaitForLine("PEER disconnected=HostLeft", Wait), Dump(a));
        Assert.True(a.WaitForLine("scene=MainMenu", Wait), Dump(a));
    }

    [Fact]
    public void AClientWhoseHostIsKilledRejoinsInPlaceWhenAHostComesBack()
    {
        var first = ServerLauncher.Game(out int port);
        string address = ServerLauncher.Loopback(port);
        using var peer = AppProcess.Peer("--menu-join", address, "--name", "Айдар");
        try
        {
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
        // It retries the address with its port, as the player typed it.
        Assert.True(peer.WaitForLine("Переподключение: попытка 1/8 к " + address, Wait), Dump(peer));
        Assert.Equal("WorldNew", SceneOf(peer));

        using var second = ServerLauncher.GameOn(port);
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
        using var server = ServerLauncher.Game(out int port);
        // The retries 1.5 s apart, as a player may set them, instead of 3 s: the same eight in half the time. A join
        // that finds no host gives up after 5 s, so a later attempt than the first starts a join again.
        using var peer = AppProcess.Peer("--menu-join", ServerLauncher.Loopback(port), "-zvr-reconnect-delay", "1.5");
        Assert.True(peer.WaitForLine("mode=Client connected=True scene=WorldNew", Wait), Dump(server, peer));
        // Its port was found free for this run, so once the server is gone nothing answers the retries there.
        server.Kill();
        Assert.True(peer.WaitForLine("Переподключение: попытка 8/8", TimeSpan.FromSeconds(60)), Dump(peer));
        Assert.True(peer.WaitForLine("status=Хост завершил игру. Переподключиться не удалось.", Wait), Dump(peer));
        Assert.Equal("MainMenu", SceneOf(peer));
        var lines = peer.Lines.ToList();
        int lost = lines.FindIndex(l => l.Contains("Переподключение: попытка 1/8", StringComparison.Ordinal));
        Assert.True(lines.Skip(lost).Count(l => l.Contains("[Net] Подключаюсь к ", StringComparison.Ordinal)) >= 2, Dump(peer));
    }
}
