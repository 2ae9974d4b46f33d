using System.Globalization;
using System.Reflection;
using Zelvaran.Activities.Quiz;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands on the studio's media wall and traps.
/// <list type="bullet">
/// <item>"quizmedia state &lt;tag&gt;": one "PEER quizmedia tag=… shown=… image=WxH audio=… cache=…;… confetti=… traps=on|off"
/// line: the picture path shown here and its size, the sound path played, the files in this peer's received-media
/// cache, the confetti bursts seen and the traps switch</item>
/// <item>"quizmedia request &lt;path&gt; [*count]": the media request sent straight to the server, count times</item>
/// <item>"quizmedia traps": the traps' toggle request, sent at once</item>
/// <item>"quizmedia server nextpack &lt;pack id&gt;": on a server, selects packs in turn until that one is chosen</item>
/// <item>"quizmedia hostile &lt;client id&gt; &lt;count&gt; &lt;bytes&gt; &lt;path&gt;": on a server, sends that client a media chunk
/// that it never asked for (or did), announcing the count given, of that many bytes; "PEER quizmedia hostile sent"</item>
/// </list></summary>
public static class QuizMediaCommands
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 2 || w[0] != "quizmedia") return false;
        var quiz = GameObject.FindFirst<QuizActivity>();
        var media = quiz?.GetComponent<QuizMedia>();
        var traps = quiz?.GetComponent<QuizTraps>();
        if (quiz == null || media == null || traps == null)
        {
            Console.WriteLine("PEER quizmedia none");
            return true;
        }
        switch (w[1])
        {
            case "state" when w.Length == 3:
                Console.WriteLine("PEER quizmedia tag=" + w[2] + " " + Describe(quiz, media, traps));
                return true;
            case "request" when w.Length is 3 or 4:
                int times = w.Length == 4 && w[3].StartsWith('*') ? int.Parse(w[3][1..], CultureInfo.InvariantCulture) : 1;
                var rpc = (ServerRpc<string>)typeof(QuizMedia).GetField("_requestRpc", Private)!.GetValue(media)!;
                for (int i = 0; i < times; i++) rpc.Send(w[2]);
                Console.WriteLine("PEER quizmedia request sent=" + times);
                return true;
            case "traps":
                traps.RequestToggle();
                Console.WriteLine("PEER quizmedia traps sent");
                return true;
            case "server" when w.Length == 4 && w[2] == "nextpack":
                var flow = typeof(QuizActivity).GetField("_flow", Private)!.GetValue(quiz)!;
                var next = flow.GetType().GetMethod("NextPack")!;
                for (int i = 0; i < 20 && quiz.SelectedPackId != w[3]; i++) next.Invoke(flow, new object[] { true });
                Console.WriteLine("PEER quizmedia selected=" + quiz.SelectedPackId);
                return true;
            case "hostile" when w.Length == 6:
                int client = int.Parse(w[2], CultureInfo.InvariantCulture);
                int count = int.Parse(w[3], CultureInfo.InvariantCulture);
                int bytes = int.Parse(w[4], CultureInfo.InvariantCulture);
                var server = quiz.NetworkManager?.Server;
                if (server == null || !server.TryGetConnection(client, out var connection))
                {
                    Console.WriteLine("PEER quizmedia hostile noclient");
                    return true;
                }
                var chunk = (TargetRpc<string, string, int, int, byte[]>)typeof(QuizMedia).GetField("_chunkRpc", Private)!.GetValue(media)!;
                chunk.Send(connection, quiz.PackId, w[5], 0, count, new byte[bytes]);
                Console.WriteLine("PEER quizmedia hostile sent");
                return true;
        }
        return false;
    }

    private static string Describe(QuizActivity quiz, QuizMedia media, QuizTraps traps)
    {
        var image = media.CurrentImage;
        string size = image == null ? "none" : image.Width.ToString(CultureInfo.InvariantCulture) + "x" + image.Height.ToString(CultureInfo.InvariantCulture);
        string cache = QuizMedia.CacheRoot;
        string files = Directory.Exists(cache)
            ? string.Join(";", Directory.GetFiles(cache, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(cache, f).Replace('\\', '/') + ":" + new FileInfo(f).Length.ToString(CultureInfo.InvariantCulture))
                .Order(StringComparer.Ordinal))
            : string.Empty;
        return "shown=" + (media.IsImageShown ? media.ShownImage : "-") + " image=" + size + " audio=" + (media.PlayedAudio.Length > 0 ? media.PlayedAudio : "-")
               + " cache=" + (files.Length > 0 ? files : "-") + " confetti=" + traps.ConfettiBursts.ToString(CultureInfo.InvariantCulture)
               + " traps=" + (traps.TrapsEnabled ? "on" : "off") + " phase=" + quiz.Phase;
    }
}
