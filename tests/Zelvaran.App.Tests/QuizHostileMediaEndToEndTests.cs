/*
 * Plays a quiz far enough that the client has two media requests open, then has the host send it
 * forged chunks through "quizmedia hostile" commands. Control goes from connecting to choosing the
 * pack, joining, starting and picking the question, and each step waits for printed output before
 * the next command is sent. The order matters: a chunk for a file not yet asked for would meet a
 * different refusal. State and Dump supply the waits and the failure text.
 */
namespace Zelvaran.App.Tests;

/// <summary>A hostile host against a client's media cache, between separate processes over real UDP: a chunk count
/// of 2^31 − 1, a 20 KiB chunk and a file the client never asked for are refused with one warning each; the
/// client stays connected and writes nothing.</summary>
public sealed class QuizHostileMediaEndToEndTests
{
    private const string Id = "quiz";
    /// <summary>
    /// The limit for one wait, not for the whole test; each wait gets its own 60 seconds.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Skin lines are dropped before the last 50 are taken, so they don't use up the share of each
    /// process.
    /// </summary>
    private static string Dump(params AppProcess[] processes) => string.Join("\n----- next process -----\n",
        processes.Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(50))));

    /// <summary>
    /// The dump is a lambda so that a failure shows the output as it stands when the wait ends, not
    /// when it began.
    /// </summary>
    private static QuizPeerState State(AppProcess peer, Func<QuizPeerState, bool> condition, AppProcess[] all) =>
        QuizPeerState.Wait(peer, condition, Wait, () => Dump(all));

    [Fact]
    public void A_client_refuses_a_huge_count_an_oversized_chunk_and_an_unasked_file_and_stays_connected()
    {
        // Only the host's data folder gets the pack, which is why the client has to ask for the
        // files.
        using var host = ServerLauncher.Host(out int port, "Хозяин", QuizOversizeTestPack.Write);
        using var client = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Гость");
        var all = new[] { host, client };
        Assert.True(client.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(all));
        int hostId = State(host, s => s.Me >= 0, all).Me, clientId = State(client, s => s.Me >= 0, all).Me;

        host.Send("quizmedia server nextpack " + QuizOversizeTestPack.Id);
        Assert.True(host.WaitForLine("PEER quizmedia selected=" + QuizOversizeTestPack.Id, Wait), Dump(all));
        host.Send("activity " + Id + " join");
        Assert.True(AvatarWorld.Eventually(() => ActivityReport.Of(host, Id) is { } r && r.Participants.Length == 1, Wait), Dump(all));
        client.Send("activity " + Id + " join");
        Assert.True(AvatarWorld.Eventually(() => ActivityReport.Of(host, Id) is { } r && r.Participants.Length == 2, Wait), Dump(all));
        host.Send("activity " + Id + " start");
        // Either player may be made chooser, so the choice is sent through whichever process holds
        // that id.
        var start = State(host, s => s.Phase == "ChoosingQuestion" && s.Playing == QuizOversizeTestPack.Id, all);
        (start.Chooser == hostId ? host : client).Send("quiz choose 0 0");

        // The client asks for both files; the host does not send what is over 2 MB.
        foreach (string file in new[] { QuizOversizeTestPack.Picture, QuizOversizeTestPack.Sound })
        {
            // Both lines must appear before the forged chunks go out: the first shows a request is
            // open, the second that the host leaves it unanswered.
            Assert.True(client.WaitForLine("[Activity] quiz: файла «" + file + "» нет — прошу у хоста.", Wait), Dump(all));
            Assert.True(host.WaitForLine("[Activity] quiz: «" + file + "» не пересылаю (нет файла или больше 2 МБ).", Wait), Dump(all));
        }

        // After the client's id come the chunk count, the chunk size in bytes and the path. This
        // one breaks only the count limit, with small 10-byte chunks; the next breaks only the
        // size limit, 20480 against 16384.
        host.Send("quizmedia hostile " + clientId + " 2147483647 10 " + QuizOversizeTestPack.Picture);
        host.Send("quizmedia hostile " + clientId + " 2 20480 " + QuizOversizeTestPack.Sound);
        // Count and size are modest here, so the missing request is the reason for refusal.
        host.Send("quizmedia hostile " + clientId + " 1 100 img/never-asked.png");
        Assert.True(client.WaitForLine("[Activity] quiz: «" + QuizOversizeTestPack.Picture
            + "»: кусков 2147483647 — больше, чем у файла до 2 МБ; передача отброшена.", Wait), Dump(all));
        Assert.True(client.WaitForLine("[Activity] quiz: «" + QuizOversizeTestPack.Sound
            + "»: кусок 20480 байт — больше 16384; передача отброшена.", Wait), Dump(all));
        Assert.True(client.WaitForLine("[Activity] quiz: файл «img/never-asked.png» пришёл без запроса — отброшен.", Wait), Dump(all));

        // Still connected, and nothing was written.
        ServerLauncher.Barrier(client, "Гость", "жив", Wait);
        string cache = Path.Combine(client.DataFolder, "Cache", "quiz-media");
        // A cache folder that was never created passes as well as an empty one.
        Assert.False(Directory.Exists(cache) && Directory.EnumerateFiles(cache, "*", SearchOption.AllDirectories).Any());
        Assert.False(client.HasExited);
        // The count and size refusals share this ending; the unasked file's line ends differently
        // and isn't counted, so 2 means one warning for each.
        Assert.Equal(2, QuizPeerState.Count(client, "передача отброшена"));
    }
}
