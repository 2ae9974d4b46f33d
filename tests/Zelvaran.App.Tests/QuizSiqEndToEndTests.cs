/*
 * Builds a SIGame archive in the host's data folder before launch, waits for the host to report
 * its conversion, then plays the resulting pack with a client. The traps switch is tried along the
 * way in four situations: by the client, by the idle host, by the host in the lobby and by the
 * host during a game. Media and MediaWhen read a peer's media state by command and printed reply,
 * while State waits on its quiz state. Where a switch should change nothing there is no event to
 * wait for, so a Barrier comes before the reading.
 */
using System.IO.Compression;
using System.Text;

namespace Zelvaran.App.Tests;

/// <summary>A SIGame archive on a host with a client, between separate processes over real UDP: the archive that
/// the test builds in the host's "Mods/quiz" becomes a pack, is played, and its picture reaches the client; the
/// traps switch is the host's alone and only between games.</summary>
public sealed class QuizSiqEndToEndTests
{
    private const string Id = "quiz";
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    private static string Dump(params AppProcess[] processes) => string.Join("\n----- next process -----\n",
        processes.Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(50))));

    private static QuizPeerState State(AppProcess peer, Func<QuizPeerState, bool> condition, AppProcess[] all) =>
        QuizPeerState.Wait(peer, condition, Wait, () => Dump(all));

    private static Dictionary<string, string> Media(AppProcess peer)
    {
        // A fresh tag for each query keeps an earlier reply in the output from being taken for
        // this one.
        string tag = "m" + Guid.NewGuid().ToString("N")[..8];
        peer.Send("quizmedia state " + tag);
        Assert.True(peer.WaitForLine("PEER quizmedia tag=" + tag + " ", Wait), Dump(peer));
        return ActivityReport.Fields(peer.LastLine("PEER quizmedia tag=" + tag + " ")!);
    }

    /// <summary>
    /// Sends a new query on each try, so the condition sees current values; the reply that met it
    /// is returned, and the last one seen goes into the failure text.
    /// </summary>
    private static Dictionary<string, string> MediaWhen(AppProcess peer, Func<Dictionary<string, string>, bool> condition, AppProcess[] all)
    {
        Dictionary<string, string>? seen = null;
        Assert.True(AvatarWorld.Eventually(() => condition(seen = Media(peer)), Wait), string.Join(" ", seen ?? new()) + "\n" + Dump(all));
        return seen!;
    }

    /// <summary>A version 4 archive of one theme: a question with a picture in "Images" and a plain one.</summary>
    private static void WriteArchive(string dataFolder)
    {
        // Borrowed only for its generated picture, which is read into memory before the folder is
        // deleted.
        QuizMediaTestPacks.Write(dataFolder);
        byte[] png = File.ReadAllBytes(Path.Combine(dataFolder, "Mods", "quiz", QuizMediaTestPacks.Id, QuizMediaTestPacks.Picture));
        // Only the archive: the media pack written alongside stays out of the host's list.
        Directory.Delete(Path.Combine(dataFolder, "Mods", "quiz", QuizMediaTestPacks.Id), recursive: true);
        string xml = "<?xml version=\"1.0\" encoding=\"utf-8\"?><package name=\"Небо SIGame\" version=\"4\"><rounds><round name=\"Первый\"><themes>"
                     + "<theme name=\"Звёзды\"><questions>"
                     + "<question price=\"100\"><scenario><atom>Что на снимке?</atom><atom type=\"image\">@orion.png</atom></scenario>"
                     + "<right><answer>Орион</answer></right></question>"
                     + "<question price=\"200\"><scenario><atom>Ярчайшая звезда Лиры?</atom></scenario><right><answer>Вега</answer></right></question>"
                     + "</questions></theme></themes></round></rounds></package>";
        string archive = Path.Combine(dataFolder, "Mods", "quiz", "небо.siq");
        // Disposal at the end of the method writes the zip's directory, so the archive is complete
        // once the method returns. Create mode throws if the file already exists.
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        // The braceless using closes this entry before the next is opened; a zip in Create mode
        // allows one open entry at a time.
        using (var s = zip.CreateEntry("content.xml").Open()) s.Write(Encoding.UTF8.GetBytes(xml));
        using (var s = zip.CreateEntry("Images/orion.png").Open()) s.Write(png);
    }

    [Fact]
    public void An_archive_in_the_host_s_folder_is_played_its_picture_reaches_the_client_and_the_traps_are_the_host_s_between_games()
    {
        using var host = ServerLauncher.Host(out int port, "Хозяин", WriteArchive);
        using var client = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Гость");
        var all = new[] { host, client };
        Assert.True(client.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(all));
        Assert.True(host.WaitForLine("[Activity] паки: «небо.siq» сконвертирован из SIGame.", Wait), Dump(all));
        int hostId = State(host, s => s.Me >= 0, all).Me, clientId = State(client, s => s.Me >= 0, all).Me;

        // The client's switch is refused; the host's is taken while idle and in the lobby.
        client.Send("quizmedia traps");
        ServerLauncher.Barrier(client, "Гость", "ловушки", Wait);
        // Still "on" after the client's attempt. The host's two switches then turn it off while
        // idle and on again in the lobby.
        Assert.Equal("on", Media(host)["traps"]);
        host.Send("quizmedia traps");
        MediaWhen(host, m => m["traps"] == "off", all);
        host.Send("activity " + Id + " join");
        Assert.True(AvatarWorld.Eventually(() => ActivityReport.Of(host, Id) is { State: "Lobby" }, Wait), Dump(all));
        host.Send("quizmedia traps");
        // Read from the client, which shows that the host's setting reaches it.
        MediaWhen(client, m => m["traps"] == "on", all);

        // The converted pack, chosen on the host and played.
        string converted = State(host, s => s.Pack.Length > 1, all).Pack;
        // Steps through the host's list until a converted pack is selected, at most 8 times; if
        // one is selected already, nothing is sent.
        for (int i = 0; i < 8 && !converted.StartsWith("sigame.", StringComparison.Ordinal); i++)
        {
            string before = converted;
            host.Send("quiz nextpack");
            // Waits for the name to change, otherwise the old one could be read again and a step
            // counted for nothing.
            converted = State(host, s => s.Pack != before, all).Pack;
        }
        Assert.StartsWith("sigame.", converted);
        client.Send("activity " + Id + " join");
        Assert.True(AvatarWorld.Eventually(() => ActivityReport.Of(host, Id) is { } r && r.Participants.Length == 2, Wait), Dump(all));
        host.Send("activity " + Id + " start");
        var start = State(host, s => s.Phase == "ChoosingQuestion" && s.Playing == converted, all);
        host.Send("quizmedia traps");
        ServerLauncher.Barrier(host, "Хозяин", "в игре", Wait);
        // The switch sent during the game left the value as the lobby had set it.
        Assert.Equal("on", Media(host)["traps"]);

        (start.Chooser == hostId ? host : client).Send("quiz choose 0 0");
        // The converted pack names the picture "media/0001.png", not "orion.png" as in the
        // archive.
        Assert.True(client.WaitForLine("[Activity] quiz: файла «media/0001.png» нет — прошу у хоста.", Wait), Dump(all));
        var seen = MediaWhen(client, m => m["shown"] == "media/0001.png", all);
        // The size matches the PNG put into the archive, so the picture was decoded and not merely
        // named.
        Assert.Equal(QuizMediaTestPacks.Width + "x" + QuizMediaTestPacks.Height, seen["image"]);
        // The cache keeps a folder for each pack id, here the converted one.
        Assert.True(File.Exists(Path.Combine(client.DataFolder, "Cache", "quiz-media", converted, "media", "0001.png")));
        Assert.Equal(QuizMediaTestPacks.Width + "x" + QuizMediaTestPacks.Height, MediaWhen(host, m => m["shown"] == "media/0001.png", all)["image"]);
        Assert.Contains(clientId, State(host, s => s.Seats.Length == 2, all).Seats);
    }
}
