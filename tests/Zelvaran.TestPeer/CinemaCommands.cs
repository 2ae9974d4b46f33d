using System.Collections;
using System.Globalization;
using Zelvaran.AutoPlay;
using Zelvaran.Cinema;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.TestPeer;

/// <summary>The peer's cinema commands, sent as this peer's player would, and the screen's state line.
/// <list type="bullet">
/// <item>"cinema folder &lt;path&gt;": the film library folder of this peer (tests never use the user's own)</item>
/// <item>"cinema select &lt;source&gt;|&lt;title&gt;", "cinema toggle", "cinema seek &lt;seconds&gt;"</item>
/// <item>"cinema length &lt;seconds&gt; &lt;source&gt;": the raw length call, which only the host's own client may make</item>
/// <item>"cinema submit &lt;text&gt;": submits a link as a player's paste on a client does</item>
/// <item>"cinema paste &lt;text&gt;": puts the text on the clipboard (an override) and pastes it on the screen</item>
/// <item>"cinema tool &lt;path&gt;": the downloader this peer runs (also as ZVR_YTDLP_PATH); "cinema tool ffmpeg &lt;path&gt;": its ffmpeg for
/// conversions (both overrides)</item>
/// <item>"cinema request &lt;name&gt;": asks the host's film transfer for a film by name, as a client's screen would</item>
/// <item>"cinema service &lt;url&gt; [token]": the download service a dedicated server asks, and its token (else the
/// configured one, or ZVR_CINEMA_TOKEN)</item>
/// <item>"cinema force": this peer fetches films from the host even when its library holds them</item>
/// <item>"cinema rate &lt;bytes per second&gt;": the host's transfer rate (0: unlimited)</item>
/// <item>"cinema prepcheck": the play driver's check of the host's film preparation, in this peer's role; then
/// "PEER cinema prepcheck failures=&lt;n&gt;"</item>
/// <item>"cinema label off": switches the screen's label renderer off</item>
/// <item>"cinema state": one "PEER cinema …" line; "shown" is the red level at the centre of the picture last
/// shown (−1 before any), "label" the screen's label with its spaces as "_", "transfer", "received" and "total"
/// the film transfer's state and bytes on this peer, "film" the source with its blanks as "_", "from" where the
/// last download began, "served" the bytes the host's transfer has sent, "frame" the film time of the picture last
/// shown, "wall" the machine's clock in seconds (modulo 100,000) as the line is written</item>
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
        if (rest.StartsWith("tool ffmpeg ", StringComparison.Ordinal))
        {
            FilmConverter.ToolOverride = rest["tool ffmpeg ".Length..];
            return true;
        }
        if (rest.StartsWith("tool ", StringComparison.Ordinal))
        {
            // A dedicated server reads playlists with the downloader the variable names, never another.
            YouTubeFetcher.ToolOverride = rest["tool ".Length..];
            Environment.SetEnvironmentVariable(YouTubePlaylistReader.ServerToolVariable, rest["tool ".Length..]);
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
        else if (rest.StartsWith("submit ", StringComparison.Ordinal)) screen.RequestSubmitLink(rest["submit ".Length..]);
        else if (rest.StartsWith("paste ", StringComparison.Ordinal))
        {
            Zelvaran.Engine.Input.Clipboard.OverrideText = rest["paste ".Length..];
            screen.PasteFromClipboard();
        }
        else if (rest.StartsWith("service ", StringComparison.Ordinal) && rest.Split(' ', 3) is { Length: >= 2 } service)
        {
            screen.Downloads.ServiceToken = service.Length > 2 ? service[2] : null;
            screen.Downloads.ServiceUrl = service[1];
        }
        else if (rest == "force" && screen.GetComponent<FilmTransfer>() is { } forced) forced.ForceDownload = true;
        else if (rest.StartsWith("rate ", StringComparison.Ordinal) && screen.GetComponent<FilmTransfer>() is { } limited &&
                 float.TryParse(rest["rate ".Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out float rate))
            limited.RateForTests = rate > 0f ? rate : null;
        else if (rest == "prepcheck")
        {
            var role = screen.IsServerInitialized ? AutoTestRole.Host : AutoTestRole.Client;
            var context = new AutoTestContext(new AutoTestArgs(role), new EngineAutoTestWorld());
            screen.StartRoutine(Report(context, new CinemaPreparationCheck(context).Run()));
        }
        else if (rest == "label off" && screen._label != null) screen._label.Enabled = false;
        else if (rest.StartsWith("request ", StringComparison.Ordinal) && screen.GetComponent<FilmTransfer>() is { } transfer)
            transfer.Request(rest["request ".Length..]);
        else if (rest == "state") Console.WriteLine(State(screen));
        else return false;
        return true;
    }

    private static string State(CinemaScreen s) => string.Format(CultureInfo.InvariantCulture,
        "PEER cinema spawned={0} source={1} playing={2} command={3} prepared={4} missing={5} failed={6} time={7:F3} expected={8:F3} " +
        "anchor={9:F3} length={10:F3} shown={11} label={12} transfer={13} received={14} total={15} preparing={16} fraction={17:F2} " +
        "hasdownload={18} prepared-text={19} order={20} transfer-name={21} transfer-error={22} film={23} from={24} served={25} frame={26:F3} wall={27:F3}",
        s.IsNetworkSpawned && s.IsClientInitialized, s.Source, s.IsPlaying, s.Command, s.IsPrepared, s.IsMissingFile, s.HasFailed,
        s.VideoTime, s.ExpectedPosition, s.AnchorPosition, s.Length, Shown(s), s.LabelText.Replace(' ', '_').Replace('\n', '_'),
        Transfer(s)?.State ?? FilmTransferState.Idle, Transfer(s)?.ReceivedBytes ?? 0, Transfer(s)?.TotalBytes ?? 0,
        s.HostPreparing, s.DownloadFraction, s.HasDownload, Blankless(s.PreparationStatus), s.Downloads.Order.Count,
        Blankless(Transfer(s)?.FilmName ?? string.Empty), Blankless(Transfer(s)?.Error ?? string.Empty), Blankless(s.Source),
        Transfer(s)?.ResumedFrom ?? -1, Transfer(s)?.ServedBytes ?? 0, s.Video?.LastFrameTime ?? -1,
        DateTime.UtcNow.Subtract(DateTime.UnixEpoch).TotalSeconds % 100000.0);

    private static IEnumerator Report(AutoTestContext context, IEnumerator check)
    {
        yield return check;
        Console.WriteLine("PEER cinema prepcheck failures=" + context.Failures.ToString(CultureInfo.InvariantCulture));
    }

    private static string Blankless(string text) => text.Length == 0 ? "-" : text.Replace(' ', '_').Replace('\n', '_');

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
