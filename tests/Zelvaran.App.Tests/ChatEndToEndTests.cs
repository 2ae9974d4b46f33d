namespace Zelvaran.App.Tests;

/// <summary>The world's chat between separate processes: a dedicated server and two clients.</summary>
public class ChatEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    private static string Dump(params AppProcess[] processes) =>
        string.Join("\n-----\n", processes.Select(p => string.Join("\n", p.Lines)));

    [Fact]
    public void LinesOfOneClientReachTheOtherUnderTheirNamesWithJoinAndLeaveNotices()
    {
        using var server = ServerLauncher.Game(out int port);
        string address = ServerLauncher.Loopback(port);

        using var a = AppProcess.Peer("--join", address, "--name", "Айдар");
        Assert.True(a.WaitForLine(":Айдар*", Wait), Dump(server, a));
        a.Send("say до тебя");
        Assert.True(a.WaitForLine("PEER chat Player|Айдар|до тебя", Wait), Dump(server, a));
        using var b = AppProcess.Peer("--join", address, "--name", "Борис");
        Assert.True(b.WaitForLine(":Борис*", Wait), Dump(server, b));

        // The dedicated server knows both names, so the join notice names the player, not "#id".
        Assert.True(a.WaitForLine("PEER chat Joined|Борис|", Wait), Dump(server, a));

        a.Send("say   привет \t <b>всем</b>  ");
        Assert.True(b.WaitForLine("PEER chat Player|Айдар|привет \u2039b\u203Aвсем\u2039/b\u203A", Wait), Dump(server, b));
        // The sender's own line comes back from the server like everybody's.
        Assert.True(a.WaitForLine("PEER chat Player|Айдар|привет", Wait), Dump(a));
        b.Send("say и тебе");
        Assert.True(a.WaitForLine("PEER chat Player|Борис|и тебе", Wait), Dump(server, a));

        // Lines are not kept for clients that join later.
        Assert.DoesNotContain(b.Lines, l => l.Contains("до тебя", StringComparison.Ordinal));

        b.Send("quit");
        Assert.True(a.WaitForLine("PEER chat Left|Борис|", Wait), Dump(server, a));
        Assert.DoesNotContain(a.Lines, l => l.StartsWith("PEER chat", StringComparison.Ordinal) && l.Contains("|#", StringComparison.Ordinal));
    }
}
