using System.Globalization;

namespace Zelvaran.App.Tests;

/// <summary>The studio's media between separate processes over real UDP: a dedicated server with a pack holding a
/// picture and a sound serves them to players who lack it, each asking once per file, also one who joins during
/// the question; a forged and a repeated request draw nothing more; confetti after the top question reaches every
/// client; nobody can switch a dedicated server's traps.</summary>
public sealed class QuizMediaEndToEndTests
{
    private const string Id = "quiz";
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    private static string Dump(params AppProcess[] processes) => string.Join("\n----- next process -----\n",
        processes.Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(50))));

    private static QuizPeerState State(AppProcess peer, Func<QuizPeerState, bool> condition, AppProcess[] all) =>
        QuizPeerState.Wait(peer, condition, Wait, () => Dump(all));

    private static Dictionary<string, string> Media(AppProcess peer)
    {
        string tag = "m" + Guid.NewGuid().ToString("N")[..8];
        peer.Send("quizmedia state " + tag);
        Assert.True(peer.WaitForLine("PEER quizmedia tag=" + tag + " ", Wait), Dump(peer));
        return ActivityReport.Fields(peer.LastLine("PEER quizmedia tag=" + tag + " ")!);
    }

    private static Dictionary<string, string> MediaWhen(AppProcess peer, Func<Dictionary<string, string>, bool> condition, AppProcess[] all)
    {
        Dictionary<string, string>? seen = null;
        Assert.True(AvatarWorld.Eventually(() => condition(seen = Media(peer)), Wait), string.Join(" ", seen ?? new()) + "\n" + Dump(all));
        return seen!;
    }

    private static void Request(AppProcess peer, string request, AppProcess[] all)
    {
        string verb = request.Split(' ')[0];
        int sent = QuizPeerState.Count(peer, "PEER quiz sent " + verb);
        peer.Send("quiz " + request);
        Assert.True(AvatarWorld.Eventually(() => QuizPeerState.Count(peer, "PEER quiz sent " + verb) > sent, Wait),
            "not sent: " + request + "\n" + Dump(all));
    }

    private static int Asked(AppProcess peer, string path) =>
        QuizPeerState.Count(peer, "[Activity] quiz: файла «" + path + "» нет — прошу у хоста.");

    private static int Received(AppProcess peer, string path) => QuizPeerState.Count(peer, "[Activity] quiz: получен файл «" + path + "» от хоста.");

    [Fact]
    public void A_dedicated_server_serves_a_question_s_media_once_per_file_and_client_and_its_confetti_reaches_everybody()
    {
        using var server = ServerLauncher.Peer(out int port, QuizMediaTestPacks.Write);
        string address = ServerLauncher.Loopback(port);
        using var a = AppProcess.Peer("--join", address, "--name", "Анна");
        using var b = AppProcess.Peer("--join", address, "--name", "Борис");
        using var c = AppProcess.Peer("--name", "Вера");
        var all = new[] { server, a, b, c };
        foreach (var p in new[] { a, b })
            Assert.True(p.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(all));
        int ida = State(a, s => s.Me >= 0, all).Me, idb = State(b, s => s.Me >= 0, all).Me;

        server.Send("quizmedia server nextpack " + QuizMediaTestPacks.Id);
        Assert.True(server.WaitForLine("PEER quizmedia selected=" + QuizMediaTestPacks.Id, Wait), Dump(all));

        // Nobody may switch the traps of a dedicated server: it has no player of its own.
        a.Send("quizmedia traps");
        ServerLauncher.Barrier(a, "Анна", "ловушки", Wait);
        Assert.Equal("on", MediaWhen(server, m => true, all)["traps"]);

        a.Send("activity " + Id + " join");
        b.Send("activity " + Id + " join");
        Assert.True(AvatarWorld.Eventually(() => ActivityReport.Of(server, Id) is { } r && r.Participants.Length == 2, Wait), Dump(all));
        a.Send("activity " + Id + " ready");
        b.Send("activity " + Id + " ready");
        var start = State(server, s => s.Phase == "ChoosingQuestion" && s.Playing == QuizMediaTestPacks.Id, all);
        var chooser = start.Chooser == ida ? a : b;
        Request(chooser, "choose 0 0", all);

        // Each client asks once per file, receives it into its cache and shows the picture at its size.
        foreach (var p in new[] { a, b })
        {
            var m = MediaWhen(p, m => m["shown"] == QuizMediaTestPacks.Picture && m["audio"] == QuizMediaTestPacks.Sound, all);
            Assert.Equal(QuizMediaTestPacks.Width + "x" + QuizMediaTestPacks.Height, m["image"]);
            foreach (string file in new[] { QuizMediaTestPacks.Picture, QuizMediaTestPacks.Sound })
            {
                Assert.Equal((1, 1), (Asked(p, file), Received(p, file)));
                string cached = Path.Combine(p.DataFolder, "Cache", "quiz-media", QuizMediaTestPacks.Id, file);
                Assert.Equal(QuizMediaTestPacks.SizeOf(server.DataFolder, file), new FileInfo(cached).Length);
            }
        }

        // One who joins during the question is served too.
        c.Send("connect " + address);
        Assert.True(c.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(all));
        MediaWhen(c, m => m["shown"] == QuizMediaTestPacks.Picture, all);
        Assert.Equal((1, 1), (Asked(c, QuizMediaTestPacks.Picture), Received(c, QuizMediaTestPacks.Picture)));

        // A repeated request and one for a file not on show draw nothing more (B's, who does not answer: the
        // flood also spends his allowance of requests).
        b.Send("quizmedia request " + QuizMediaTestPacks.Picture + " *5");
        b.Send("quizmedia request ../../../" + QuizMediaTestPacks.Id + "/questions.json");
        b.Send("quizmedia request questions.json");
        ServerLauncher.Barrier(b, "Борис", "повтор", Wait);
        Assert.Equal(1, Received(b, QuizMediaTestPacks.Picture));
        Assert.Equal(0, QuizPeerState.Count(b, "questions.json» от хоста"));

        // The top question answered right: confetti on every client; the cheaper one fired none.
        State(server, s => s.Phase == "Buzzing", all);
        Request(a, "buzz", all);
        State(server, s => s.Phase == "Answering" && s.Answerer == ida, all);
        Request(a, "answer " + QuizMediaTestPacks.FirstAnswer, all);
        State(server, s => s.Phase == "ChoosingQuestion" && s.Chooser == ida, all);
        Assert.All(new[] { a, b, c }, p => Assert.Equal("0", Media(p)["confetti"]));
        Request(a, "choose 0 1", all);
        State(server, s => s.Phase == "Buzzing", all);
        // The question without media clears the wall.
        MediaWhen(a, m => m["shown"] == "-" && m["audio"] == "-", all);
        Request(a, "buzz", all);
        State(server, s => s.Phase == "Answering" && s.Answerer == ida, all);
        Request(a, "answer " + QuizMediaTestPacks.TopAnswer, all);
        foreach (var p in new[] { a, b, c }) MediaWhen(p, m => m["confetti"] == "1", all);
        Assert.Equal(new[] { ida, idb }, State(server, s => s.Seats.Length == 2, all).Seats);
    }
}
