using System.Globalization;
using System.Numerics;
using Zelvaran.Cinema;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Stadium;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for the cinema hall's seats and reactions and for the stadium's music.
/// <list type="bullet">
/// <item>"hall sit &lt;seat&gt;": asks for that seat of "CinemaSeats"; "hall stand": stands up</item>
/// <item>"hall clipboard &lt;text&gt;": what this peer's clipboard holds (an override)</item>
/// <item>"hall react &lt;kind&gt;": reacts as the seated player's digit key does</item>
/// <item>"hall forge &lt;kind&gt; &lt;x&gt; &lt;y&gt; &lt;z&gt;": the raw reaction call, as a modified client would send it</item>
/// <item>"hall state &lt;tag&gt; &lt;client id&gt;": "PEER hall tag=… seated=… reactions=… splats=… live=… gestures=… last=…",
/// the gestures counted on that client's avatar as this peer shows it</item>
/// <item>"stadium folder &lt;path&gt;": the music folder of this peer, read again</item>
/// <item>"stadium press &lt;action&gt;": uses that desk button as the interact key would</item>
/// <item>"stadium forge select &lt;file&gt;", "stadium forge toggle", "stadium forge volume &lt;v&gt;": the raw host-only calls</item>
/// <item>"stadium state &lt;tag&gt;": "PEER stadium tag=… track=… playing=… prepared=… missing=… time=… expected=… volume=…
/// usable=… board=…", the board's text with its blanks as "_"</item>
/// </list></summary>
public static class VenueCommands
{
    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 2 || w[0] is not ("hall" or "stadium")) return false;
        return w[0] == "hall" ? Hall(w) : Stadium(w);
    }

    private static SeatingArea? Seats => GameObject.FindAll<SeatingArea>().FirstOrDefault(a => a.GameObject.Name == "CinemaSeats");

    private static bool Hall(string[] w)
    {
        var reactions = GameObject.FindFirst<CinemaReactions>();
        var controls = GameObject.FindFirst<CinemaSeatControls>();
        switch (w[1])
        {
            case "sit" when w.Length == 3 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seat):
                Seats?.RequestSit(seat);
                return true;
            case "stand":
                Seats?.RequestStand();
                return true;
            case "clipboard" when w.Length >= 3:
                Zelvaran.Engine.Input.Clipboard.OverrideText = string.Join(' ', w.Skip(2));
                return true;
            case "react" when w.Length == 3 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int kind):
                controls?.React(kind);
                return true;
            case "forge" when w.Length == 6 && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int forged)
                                            && PropCommands.TryVector(w, 3, out var target):
                if (reactions != null) RawCalls.Get<ServerRpc<int, Vector3>>(reactions, 0).Send(forged, target);
                return true;
            case "state" when w.Length == 4 && int.TryParse(w[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id):
                var gestures = GameObject.FindAll<PlayerGestures>().FirstOrDefault(g => g.GetComponentInParent<NetworkObject>()?.OwnerId == id);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "PEER hall tag={0} seated={1} reactions={2} splats={3} live={4} gestures={5} last={6} viewing={7}",
                    w[2], Seats?.HasLocalOccupant ?? false, reactions?.ReactionsPlayed ?? -1, reactions?.SplatsMade ?? -1,
                    GameObject.FindAll<MeshRenderer>().Count(r => r.GameObject.Name == TomatoSplats.SplatName),
                    gestures?.GesturesPlayed ?? -1, gestures?.LastKind ?? -1, controls?.IsViewing ?? false));
                return true;
            default:
                return false;
        }
    }

    private static bool Stadium(string[] w)
    {
        var music = GameObject.FindFirst<StadiumMusic>();
        if (w[1] == "folder" && w.Length >= 3)
        {
            MusicPlaylist.Folder = string.Join(' ', w.Skip(2));
            music?.ForgetTracks();
            return true;
        }
        if (music == null)
        {
            Console.WriteLine("PEER stadium none");
            return true;
        }
        switch (w[1])
        {
            case "press" when w.Length == 3 && Enum.TryParse<StadiumAction>(w[2], out var action):
                var button = GameObject.FindAll<StadiumButton>().FirstOrDefault(b => b.Action == action);
                if (button != null && button.CanInteract(new InteractionContext(null, default))) button.Interact(new InteractionContext(null, default));
                return true;
            case "forge" when w.Length >= 3:
                if (w[2] == "select" && w.Length == 4) RawCalls.Get<ServerRpc<string, string>>(music, 0).Send(w[3], "forged");
                else if (w[2] == "toggle") RawCalls.Get<ServerRpc>(music, 1).Send();
                else if (w[2] == "volume" && w.Length == 4 && float.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
                    RawCalls.Get<ServerRpc<float>>(music, 2).Send(v);
                return true;
            case "state" when w.Length == 3:
                int usable = GameObject.FindAll<StadiumButton>().Count(b => b.CanInteract(new InteractionContext(null, default)));
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "PEER stadium tag={0} track={1} playing={2} prepared={3} missing={4} time={5:F3} expected={6:F3} volume={7:F2} usable={8} stamp={9} board={10}",
                    w[2], music.Track.Length == 0 ? "-" : music.Track.Replace(' ', '_'), music.IsPlaying, music.IsPrepared, music.IsMissingFile,
                    music.AudioTime, music.ExpectedPosition, music.Volume, usable, music.Stamp,
                    music.BoardText.Length == 0 ? "-" : music.BoardText.Replace(' ', '_').Replace('\n', '|')));
                return true;
            default:
                return false;
        }
    }
}
