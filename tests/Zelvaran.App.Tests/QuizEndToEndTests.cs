using System.Globalization;
using System.Numerics;

namespace Zelvaran.App.Tests;

/// <summary>The quiz studio between separate processes over real UDP: a dedicated server with two players and a
/// spectator on the default pack, and a host with one client playing a small pack of their own to the end, in the
/// automatic mode and with the host presenting.</summary>
[TakesAbout(135)]
public sealed class QuizEndToEndTests
{
    private const string Id = "quiz";
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    /// <summary>Longer than any one phase of the default rules (a choice lasts 30 s).</summary>
    private static readonly TimeSpan PhaseWait = TimeSpan.FromSeconds(50);

    /// <summary>The dedicated server's choice, as its admin may set it: the case sits one out. The forged calls it
    /// makes first (some 2 s) take place within it, and the latecomer's join (some 4 s, 10 and more on a loaded
    /// machine) before the question it picks has been read and left unanswered.</summary>
    private const string ChooseTime = "15";

    // The studio's first two stands, in front of podiums 0 and 1.
    private static readonly Vector3 FirstStand = new(-47.5f, 0f, 67.2f);
    private static readonly Vector3 SecondStand = new(-44.5f, 0f, 67.2f);

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private static string Dump(params AppProcess[] processes) => string.Join("\n----- next process -----\n",
        processes.Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(60))));

    private static QuizPeerState State(AppProcess peer, Func<QuizPeerState, bool> condition, AppProcess[] all, TimeSpan? wait = null) =>
        QuizPeerState.Wait(peer, condition, wait ?? Wait, () => Dump(all));

    /// <summary>Sends a request that waits in the peer for its turn, and waits until the peer has sent it.</summary>
    private static void Request(AppProcess peer, string request, AppProcess[] all)
    {
        string verb = request.Split(' ')[0];
        int sent = QuizPeerState.Count(peer, "PEER quiz sent " + verb);
        int timedOut = QuizPeerState.Count(peer, "PEER quiz timeout " + verb);
        peer.Send("quiz " + request);
        Assert.True(AvatarWorld.Eventually(() => QuizPeerState.Count(peer, "PEER quiz sent " + verb) > sent ||
                                                 QuizPeerState.Count(peer, "PEER quiz timeout " + verb) > timedOut, PhaseWait),
            "no answer to " + request + "\n" + Dump(all));
        Assert.True(QuizPeerState.Count(peer, "PEER quiz sent " + verb) > sent, "timed out: " + request + "\n" + Dump(all));
    }

    private static int Own(AppProcess peer, AppProcess[] all) => State(peer, s => s.Me >= 0, all).Me;

    private static void Barrier(AppProcess peer, string name, string mark) => ServerLauncher.Barrier(peer, name, mark, Wait);

    private static ActivityReport Runner(AppProcess peer, Func<ActivityReport, bool> condition, AppProcess[] all)
    {
        ActivityReport? seen = null;
        Assert.True(AvatarWorld.Eventually(() => (seen = ActivityReport.Of(peer, Id)) is { } r && condition(r), Wait),
            "last: " + seen + "\n" + Dump(all));
        return seen!;
    }

    /// <summary>Every peer's view of the studio matches the server's.</summary>
    private static void SameEverywhere(AppProcess server, AppProcess[] peers, AppProcess[] all)
    {
        Assert.True(AvatarWorld.Eventually(() =>
        {
            var s = QuizPeerState.Of(server);
            return s != null && peers.All(p => QuizPeerState.Of(p)?.Shared == s.Shared);
        }, Wait), Dump(all));
    }

    private static (string Phase, double Left, double At) Clock(AppProcess peer)
    {
        string tag = "q" + Guid.NewGuid().ToString("N")[..8];
        peer.Send("quiz report " + tag);
        Assert.True(peer.WaitForLine("PEER quiz report tag=" + tag + " ", Wait), Dump(peer));
        var f = ActivityReport.Fields(peer.LastLine("PEER quiz report tag=" + tag + " ")!);
        return (f["phase"], double.Parse(f["left"], CultureInfo.InvariantCulture), double.Parse(f["at"], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void On_a_dedicated_server_two_players_and_a_spectator_see_one_game_and_forged_calls_change_nothing()
    {
        var board = QuizTestPacks.DefaultBoard();
        using var server = ServerLauncher.PeerWithOptions(out int port, "-zvr-quiz-choose-time", ChooseTime);
        string address = ServerLauncher.Loopback(port);
        using var a = AppProcess.Peer("--join", address, "--name", "Анна");
        using var b = AppProcess.Peer("--join", address, "--name", "Борис");
        using var c = AppProcess.Peer("--join", address, "--name", "Вера");
        // Boots now, joins mid-game.
        using var d = AppProcess.Peer("--name", "Дмитрий");
        var all = new[] { server, a, b, c, d };
        foreach (var p in new[] { a, b, c })
            Assert.True(p.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(all));
        int ida = Own(a, all), idb = Own(b, all), idc = Own(c, all);
        var byId = new Dictionary<int, AppProcess> { [ida] = a, [idb] = b };

        a.Send("activity " + Id + " join");
        Runner(server, r => r.Participants.SequenceEqual(new[] { ida }), all);
        b.Send("activity " + Id + " join");
        Runner(server, r => r.Participants.SequenceEqual(new[] { ida, idb }), all);
        a.Send("activity " + Id + " ready");
        b.Send("activity " + Id + " ready");
        Assert.True(a.WaitForLine("[Activity] " + Id + ": Countdown → Running", Wait), Dump(all));
        c.Send("activity " + Id + " spectate");
        Runner(server, r => r.Spectators.SequenceEqual(new[] { idc }), all);

        // A stands at the first stand and sits at the first podium, B at the second.
        var start = State(server, s => s.Phase == "ChoosingQuestion" && s.Playing == QuizTestPacks.DefaultId, all);
        Assert.Equal(new[] { ida, idb }, start.Seats);
        foreach (var (id, stand) in new[] { (ida, FirstStand), (idb, SecondStand) })
            Assert.True(AvatarWorld.Eventually(() => Flat(AvatarWorld.Of(server, id).Position, stand) < 1f, Wait), Dump(all));
        Assert.Equal(board.Count, start.Cells);
        Assert.True(server.WaitForLine("[Activity] quiz: пак «", Wait), Dump(all));

        // The first question: B buzzes while it is read and is locked out; A answers with a typo and is right.
        var typoFriendly = QuizTestPacks.TypoFriendly(board).ToList();
        var first = typoFriendly[0];
        Request(byId[start.Chooser], "choose " + first.Theme + " " + first.Question, all);
        Request(b, "buzz early", all);
        // And again and again, as fast as it can: the runner's allowance keeps the log lines few.
        b.Send("quiz raw buzz 1 *40");
        Assert.True(b.WaitForLine("PEER quiz raw sent=40 buzz", Wait), Dump(b));
        Request(a, "buzz", all);
        Request(a, "answer " + QuizTestPacks.Typo(first.Answer), all);
        var judged = State(server, s => s.Judged == 1, all);
        int price = judged.ScoreOf(ida);
        Assert.True(price > 0, judged.Line);
        Assert.Equal("Анна|1|" + price.ToString(CultureInfo.InvariantCulture), judged.Result);
        Assert.True(server.WaitForLine("[Activity] quiz: фальстарт — Борис.", Wait), Dump(server));
        Assert.True(server.WaitForLine("идут слишком часто", Wait), Dump(server));
        int falseStartLines = QuizPeerState.Count(server, "[Activity] quiz: фальстарт — Борис.");
        Assert.InRange(falseStartLines, 1, 20);
        State(b, s => s.FalseStarts >= 1, all);

        // The second: B buzzes and is wrong, A buzzes after him and is right.
        var choosing = State(server, s => s.Phase == "ChoosingQuestion" && s.Chooser == ida, all, PhaseWait);
        var second = typoFriendly.Concat(board).First(q => q != first && q.Type == "normal" && !q.HasOptions);
        Request(a, "choose " + second.Theme + " " + second.Question, all);
        Request(b, "buzz", all);
        Request(b, "answer совсем не то", all);
        var wrong = State(server, s => s.Judged == 2, all);
        Assert.StartsWith("Борис|0|-", wrong.Result);
        Assert.True(wrong.ScoreOf(idb) < 0, wrong.Line);
        Request(a, "buzz", all);
        Request(a, "answer " + second.Answer, all);
        var afterSecond = State(server, s => s.Judged == 3 && s.Phase == "ChoosingQuestion", all, PhaseWait);
        Assert.Equal(2, afterSecond.Played.Length);
        Assert.Equal(choosing.Played.Length + 1, afterSecond.Played.Length);
        int choices = QuizPeerState.Count(a, "PEER quiz sent choose") + QuizPeerState.Count(b, "PEER quiz sent choose");

        // Forged calls from a player out of turn and from the spectator: nothing moves.
        foreach (var forged in new[] { "choose 0 4", "adjust " + idb + " 5000", "judge right", "buzz 0", "givecat " + idb })
            b.Send("quiz raw " + forged);
        foreach (var forged in new[] { "buzz 0", "answer " + second.Answer, "nextpack", "mode", "judgefinal " + idc + " right" })
            c.Send("quiz raw " + forged);
        Barrier(b, "Борис", "после-подделок");
        Barrier(c, "Вера", "после-подделок");
        // The spectator also floods every call of the studio with hostile values; the allowance drops most of them.
        c.Send("hostile 2 11 20 QuizActivity");
        Assert.True(c.WaitForLine("PEER hostile done", Wait), Dump(c));
        Assert.True(server.WaitForLine("запросы игрока #" + idc + " идут слишком часто", Wait), Dump(server));
        Barrier(c, "Вера", "после-бури");
        var unchanged = QuizPeerState.Of(server)!;
        Assert.Equal(afterSecond.Shared, unchanged.Shared);
        Assert.Equal(QuizTestPacks.DefaultId, unchanged.Pack);

        // A latecomer sees the same game with the server's time left.
        d.Send("connect " + address);
        Assert.True(d.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(all));
        SameEverywhere(server, new[] { a, b, c, d }, all);
        string clocks = "";
        Assert.True(AvatarWorld.Eventually(() =>
        {
            var s = Clock(server);
            var dl = Clock(d);
            double expected = s.Left - (dl.At - s.At);
            clocks = "client " + dl.Phase + " " + dl.Left + " s left, expected " + s.Phase + " " + expected;
            return s.Phase == dl.Phase && s.Left > 1 && Math.Abs(dl.Left - expected) <= 0.3;
        }, Wait), clocks + "\n" + Dump(all));

        // Everybody who was there heard the three judgements (two of them right) once each; the count the latecomer
        // found on arrival is no judgement of his.
        foreach (var p in new[] { a, b, c }) Assert.Equal("3/2", QuizPeerState.Of(p)!.Heard);
        Assert.Equal("0/0", QuizPeerState.Of(d)!.Heard);

        // The tones of three judgements sounded for the two players and not for the spectator or the latecomer.
        foreach (var p in new[] { a, b }) State(p, s => s.Tones == 3, all);
        foreach (var p in new[] { c, d }) Assert.Equal(0, QuizPeerState.Of(p)!.Tones);

        // A does not choose: the choice times out and the game picks a question itself.
        var picked = State(server, s => s.Phase != "ChoosingQuestion", all, PhaseWait);
        Assert.Equal(3, picked.Played.Length);
        Assert.Equal(choices, QuizPeerState.Count(a, "PEER quiz sent choose") + QuizPeerState.Count(b, "PEER quiz sent choose"));

        // Somebody answers it, and his process dies: his podium empties for everyone.
        switch (picked.Phase)
        {
            case "CatTransfer":
                Request(a, "givecat " + idb, all);
                break;
            case "Auction":
                Request(a, "pass", all);
                Request(b, "allin", all);
                break;
            default:
                if (picked.Answerer < 0) Request(b, "buzz", all);
                break;
        }
        var answering = State(server, s => s.Answerer >= 0, all, PhaseWait);
        var victim = byId[answering.Answerer];
        int podium = Array.IndexOf(answering.Seats, answering.Answerer);
        victim.Kill();
        var survivors = new[] { a, b, c, d }.Where(p => p != victim).ToArray();
        foreach (var p in survivors.Prepend(server))
            State(p, s => s.Seats.Length == 2 && s.Seats[podium] == -1 && s.Seats[1 - podium] >= 0, all);
        SameEverywhere(server, survivors, all);
    }

    /// <summary>Plays the fixture pack's board and final as far as <c>Finished</c>. In host mode the host presents:
    /// he judges, corrects a score and is refused a correction one point too large.</summary>
    private static void PlayFixture(AppProcess host, AppProcess client, int hostId, int clientId, bool presenting, AppProcess[] all)
    {
        var byId = new Dictionary<int, AppProcess> { [hostId] = host, [clientId] = client };
        int judged = QuizPeerState.Of(host)?.Judged ?? 0;

        void Answer(AppProcess who, string answer, bool right)
        {
            Request(who, "answer " + answer, all);
            if (presenting) Request(host, "judge " + (right ? "right" : "wrong"), all);
            judged++;
            State(host, s => s.Judged == judged, all, PhaseWait);
        }

        AppProcess Chooser() => byId[State(host, s => s.Phase == "ChoosingQuestion", all, PhaseWait).Chooser];
        AppProcess Other(AppProcess p) => p == host ? client : host;

        var chooser = Chooser();
        Request(chooser, "choose " + QuizTestPacks.CatTheme + " 0", all);
        if (presenting)
        {
            // Alone at the podiums, the player keeps his own cat.
            Answer(client, QuizTestPacks.CatAnswer, right: true);
        }
        else
        {
            Request(chooser, "givecat other", all);
            Answer(Other(chooser), QuizTestPacks.CatAnswer, right: true);
        }
        var afterCat = State(host, s => s.Judged == judged, all);
        Assert.EndsWith("|1|" + QuizTestPacks.CatPrice.ToString(CultureInfo.InvariantCulture), afterCat.Result);

        if (presenting)
        {
            // The presenter's corrections: one point over the limit is refused, the limit itself is taken.
            int before = afterCat.ScoreOf(clientId);
            Request(host, "adjust " + clientId + " 10001", all);
            Request(host, "adjust " + clientId + " 10000", all);
            foreach (var p in new[] { host, client }) State(p, s => s.ScoreOf(clientId) == before + 10000, all);
            Barrier(host, "Хозяин", "после-поправок");
            Assert.Equal(before + 10000, QuizPeerState.Of(host)!.ScoreOf(clientId));
            Assert.True(host.WaitForLine("[Activity] quiz: ведущий поправил счёт Гость на 10000.", Wait), Dump(host));
            Assert.Null(host.LastLine("на 10001"));
        }

        // The auction: the chooser goes all in, the other passes, the chooser answers for his stake.
        chooser = Chooser();
        Request(chooser, "choose " + QuizTestPacks.AuctionTheme + " 0", all);
        Request(chooser, "allin", all);
        if (!presenting) Request(Other(chooser), "pass", all);
        Answer(chooser, presenting ? "восемь" : QuizTestPacks.AuctionAnswer, right: !presenting);

        chooser = Chooser();
        Request(chooser, "choose " + QuizTestPacks.NoRiskTheme + " 0", all);
        Answer(chooser, QuizTestPacks.NoRiskAnswer, right: true);
        Assert.EndsWith("|1|" + (2 * QuizTestPacks.NoRiskPrice).ToString(CultureInfo.InvariantCulture), QuizPeerState.Of(host)!.Result);

        // The question with options: whoever buzzes first answers.
        chooser = Chooser();
        Request(chooser, "choose " + QuizTestPacks.OptionsTheme + " 0", all);
        Request(chooser, "buzz", all);
        Answer(chooser, QuizTestPacks.OptionsAnswer, right: true);

        // The final: the turn strikes the first theme, every finalist bets and answers.
        var removal = State(host, s => s.Phase == "FinalThemeRemoval", all, PhaseWait);
        Assert.Equal(2, removal.FinalThemes);
        Request(byId[removal.FinalTurn], "removetheme 0", all);
        var betting = State(host, s => s.Phase == "FinalBetting", all, PhaseWait);
        Assert.NotEmpty(betting.Finalists);
        foreach (int f in betting.Finalists) Request(byId[f], "bet 50", all);
        foreach (int f in betting.Finalists) Request(byId[f], "answer " + QuizTestPacks.FinalAnswer, all);
        if (presenting)
            foreach (int f in betting.Finalists) Request(host, "judgefinal " + f + " right", all);
        var end = State(host, s => s.Judged == judged + betting.Finalists.Length && s.Phase is "ShowingAnswer" or "Finished", all, PhaseWait);
        foreach (int f in betting.Finalists)
            Assert.Equal(betting.ScoreOf(f) + 50, end.ScoreOf(f));
        Runner(host, r => r.State == "Results" && r.Stop == "Finished", all);
        Runner(client, r => r.State == "Results" && r.Stop == "Finished", all);
    }

    [Fact]
    public void A_host_and_a_client_play_a_pack_of_their_own_to_the_end_automatically_and_with_the_host_presenting()
    {
        using var host = ServerLauncher.Host(out int port, "Хозяин", QuizTestPacks.WriteFixture);
        using var client = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Гость");
        var all = new[] { host, client };
        Assert.True(client.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(all));
        int hostId = Own(host, all), clientId = Own(client, all);

        // The host picks the pack from his Mods folder; the client's own request is refused.
        Assert.Equal(QuizTestPacks.DefaultId, State(host, s => s.Pack.Length > 1, all).Pack);
        client.Send("quiz raw nextpack");
        Barrier(client, "Гость", "чужой-пак");
        Assert.Equal(QuizTestPacks.DefaultId, QuizPeerState.Of(host)!.Pack);
        for (int i = 0; i < 6 && QuizPeerState.Of(host)!.Pack != QuizTestPacks.FixtureId; i++)
        {
            string before = QuizPeerState.Of(host)!.Pack;
            Request(host, "nextpack", all);
            State(host, s => s.Pack != before, all);
        }
        State(client, s => s.Pack == QuizTestPacks.FixtureId, all);

        host.Send("activity " + Id + " join");
        Runner(host, r => r.Participants.SequenceEqual(new[] { hostId }), all);
        client.Send("activity " + Id + " join");
        Runner(host, r => r.Participants.SequenceEqual(new[] { hostId, clientId }), all);
        host.Send("activity " + Id + " start");
        var auto = State(host, s => s.Phase == "ChoosingQuestion" && s.Playing == QuizTestPacks.FixtureId, all);
        Assert.Equal("Auto", auto.Mode);
        Assert.Equal(-1, auto.Presenter);
        Assert.Equal(new[] { hostId, clientId }, auto.Seats);
        PlayFixture(host, client, hostId, clientId, presenting: false, all);
        SameEverywhere(host, new[] { client }, all);

        // Host mode: the host presents without a podium and the client plays alone.
        Request(host, "mode", all);
        State(client, s => s.Mode == "Host", all);
        client.Send("activity " + Id + " join");
        Runner(host, r => r.State == "Lobby" && r.Participants.SequenceEqual(new[] { clientId }), all);
        host.Send("activity " + Id + " start");
        var presented = State(host, s => s.Phase == "ChoosingQuestion" && s.Presenter == hostId, all);
        Assert.Equal(new[] { clientId }, presented.Seats);
        PlayFixture(host, client, hostId, clientId, presenting: true, all);
        SameEverywhere(host, new[] { client }, all);
        // The host heard the presenter's tones, the client his own.
        Assert.True(QuizPeerState.Of(host)!.Tones > 0 && QuizPeerState.Of(client)!.Tones > 0, Dump(all));
    }
}
