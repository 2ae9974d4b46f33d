using System.Globalization;
using Zelvaran.Engine.Tests.Video;
using Zelvaran.Tests.Cinema;

namespace Zelvaran.App.Tests;

/// <summary>A dedicated server that downloads through the download service: a client's playlist of three is read by
/// the server's stand-in downloader, fetched job by job from a stand-in service, queued "1 of 3" to "3 of 3" on the
/// clients, the first film plays with the length ffprobe read and ends by the server's clock, and the game's
/// download folder is gone once the server has quit.</summary>
public class CinemaServiceEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);
    private const string Token = "sesame";

    private static float F(Dictionary<string, string> s, string key) => float.Parse(s[key], CultureInfo.InvariantCulture);

    [Fact]
    public void APlaylistOfThreeIsDownloadedThroughTheServiceQueuedPlayedEndedAndItsFolderRemoved()
    {
        string library = Path.Combine(Path.GetTempPath(), "zvr-service-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(library);
        using var service = new StandInService(Token, TestFilms.Counting);
        for (int n = 1; n <= 3; n++)
            service.Script("{\"status\":\"running\",\"progress\":30}", "{\"status\":\"running\",\"progress\":60}",
                "{\"status\":\"done\",\"progress\":100,\"filename\":\"Film" + n + ".mp4\"}");
        string lister = new StandInDownloader { Ids = new[] { "aaaaaaaaaaa", "bbbbbbbbbbb", "ccccccccccc" } }.Write(Path.Combine(library, "tools"));
        var server = ServerLauncher.Peer(out int port);
        AppProcess? a = null, b = null;
        try
        {
            server.Send("cinema folder " + library);
            server.Send("cinema tool " + lister);
            // The service is the screen's: once the world with its hall has loaded.
            Assert.True(CinemaHall.Until(server, s => s.ContainsKey("film")), Dump(server));
            server.Send("cinema service " + service.Url + " " + Token);
            a = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Анна");
            b = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Борис");
            foreach (var c in new[] { a, b }) c.Send("cinema folder " + Path.Combine(library, "client-" + c.GetHashCode().ToString(CultureInfo.InvariantCulture)));
            Assert.True(a.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(server, a));
            Assert.True(b.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(server, b));

            Assert.True(CinemaHall.Until(a, s => s["spawned"] == "True"), Dump(server, a));
            a.Send("cinema submit https://www.youtube.com/playlist?list=PLabcdefghij0123");
            var texts = new HashSet<string>();
            Assert.True(CinemaHall.Until(b, s => s["film"] == "Film1.mp4" && s["transfer"] == "Ready" && s["prepared"] == "True",
                s => texts.Add(s["prepared-text"])), Dump(server, b));
            // The batch ends on the server with three films fetched, and the clients' preparation text with it.
            Assert.True(CinemaHall.Until(b, s => s["preparing"] == "-1" && s["prepared-text"] == "-" && CinemaHall.State(server)["order"] == "3",
                s => texts.Add(s["prepared-text"])), Dump(server, b));
            foreach (int n in new[] { 1, 2, 3 })
                Assert.Contains(texts, t => t.EndsWith("(" + n + "_из_3)", StringComparison.Ordinal) || t.EndsWith("(" + n + "_of_3)", StringComparison.Ordinal));
            Assert.All(service.Requests, r => Assert.Equal(Token, r.Token));
            Assert.Equal(3, service.Requests.Count(r => r.Method == "POST"));

            // The dedicated server plays nothing itself: ffprobe told it the length, and its clock ends the film.
            Assert.True(CinemaHall.Until(server, s => s["film"] == "Film1.mp4" && F(s, "length") > 19f && F(s, "length") < 21f), Dump(server));
            Assert.True(CinemaHall.Until(a, s => s["film"] == "Film1.mp4" && s["playing"] == "False" && F(s, "anchor") > 19f), Dump(server, a));
            string sessions = Path.Combine(library, ".youtube-session");
            Assert.Single(Directory.GetDirectories(sessions));
            Assert.Equal(3, Directory.GetFiles(Directory.GetDirectories(sessions)[0], "*.mp4").Length);

            server.Send("quit");
            Assert.True(SpinWait.SpinUntil(() => server.HasExited, Wait), Dump(server));
            Assert.Empty(Directory.GetDirectories(sessions));
        }
        finally
        {
            b?.Dispose();
            a?.Dispose();
            server.Dispose();
            try
            {
                Directory.Delete(library, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string Dump(params AppProcess[] processes) =>
        string.Join("\n-----\n", processes.Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(60))));
}
