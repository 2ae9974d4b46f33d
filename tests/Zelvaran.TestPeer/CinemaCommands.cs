using System.Globalization;
using Zelvaran.Cinema;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.TestPeer;

/// <summary>The peer's cinema commands, sent as this peer's player would, and the screen's state line.
/// <list type="bullet">
/// <item>"cinema folder &lt;path&gt;": the film library folder of this peer (tests never use the user's own)</item>
/// <item>"cinema select &lt;source&gt;|&lt;title&gt;", "cinema toggle", "cinema seek &lt;seconds&gt;"</item>
/// <item>"cinema length &lt;seconds&gt; &lt;source&gt;": the raw length call, which only the host's own client may make</item>
/// <item>"cinema state": one "PEER cinema …" line; "shown" is the red level at the centre of the picture last
/// shown (−1 before any), "label" the screen's label with its spaces as "_", "transfer", "received" and "total"
/// the film transfer's state and bytes on this peer</item>
/// </list></summary>
public static class CinemaCommands
{
    public static bool Handle(string command)
    {
        if (!command.StartsWith("cinema ", StringComparison.Ordinal)) return false;
        string rest = command["cinema ".Length..];
        var screen = GameObject.FindFirst<CinemaScreen>();
        if (rest.StartsWith("folder ", StringComparison.Ordinal))
        {
            CinemaPlaylist.Folder = rest["folder ".Length..];
            return true;
        }
        if (screen == null)
        {
            Console.WriteLine("PEER cinema none");
            return true;
        }
        if (rest.StartsWith("select ", StringComparison.Ordinal))
        {
            string[] parts = rest["select ".Length..].Split('|', 2);
            screen.RequestSelect(parts[0], parts.Length > 1 ? parts[1] : string.Empty);
        }
        else if (rest == "toggle") screen.RequestTogglePlay();
        else if (rest.StartsWith("seek ", StringComparison.Ordinal) &&
                 float.TryParse(rest["seek ".Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out float s))
            screen.RequestSeek(s);
        else if (rest.StartsWith("length ", StringComparison.Ordinal) && rest.Split(' ', 3) is { Length: 3 } l &&
                 float.TryParse(l[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float length))
            RawCalls.Get<ServerRpc<string, float>>(screen, 4).Send(l[2], length);
        else if (rest == "state") Console.WriteLine(State(screen));
        else return false;
        return true;
    }

    private static string State(CinemaScreen s) => string.Format(CultureInfo.InvariantCulture,
        "PEER cinema spawned={0} source={1} playing={2} command={3} prepared={4} missing={5} failed={6} time={7:F3} expected={8:F3} " +
        "anchor={9:F3} length={10:F3} shown={11} label={12} transfer={13} received={14} total={15}",
        s.IsNetworkSpawned && s.IsClientInitialized, s.Source, s.IsPlaying, s.Command, s.IsPrepared, s.IsMissingFile, s.HasFailed,
        s.VideoTime, s.ExpectedPosition, s.AnchorPosition, s.Length, Shown(s), s.LabelText.Replace(' ', '_').Replace('\n', '_'),
        Transfer(s)?.State ?? FilmTransferState.Idle, Transfer(s)?.ReceivedBytes ?? 0, Transfer(s)?.TotalBytes ?? 0);

    private static FilmTransfer? Transfer(CinemaScreen s) => s.GetComponent<FilmTransfer>();

    private static int Shown(CinemaScreen s)
    {
        var v = s.Video;
        if (v == null || v.FrameWidth == 0 || v.LastFrameTime < 0) return -1;
        var frame = v.LastFrame;
        int i = (v.FrameHeight / 2 * v.FrameWidth + v.FrameWidth / 2) * 4;
        return i < frame.Length ? frame[i] : -1;
    }
}
