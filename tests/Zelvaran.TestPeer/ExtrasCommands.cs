/*
 * Turns one line of text into an action on the running game and answers on the console with lines
 * that begin with "PEER". Handle splits the line at spaces, picks the case by its first word and
 * word count, and leaves the longer work to Voice and Report. The instance keeps two things
 * between commands: the owner key for the spectator feed and the test voice transport. "voice on"
 * creates that transport, so it has to come before "voice bytes" for a size to take effect. Report
 * changes nothing and reads each avatar's state from its components at the moment of the call.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Player;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for emotes, spectating, voice and name tags.
/// <list type="bullet">
/// <item>"spectate &lt;client id&gt; on|off": on the server, sets that avatar spectating, as an activity does</item>
/// <item>"feed &lt;id,id,…&gt;|none": publishes the players a local spectator may follow, as an activity does</item>
/// <item>"benchspot": "PEER benchspot seat=… exit=…", a bench seat of the town and where its sitter stands up</item>
/// <item>"extras &lt;tag&gt;": one "PEER extra tag=… id=…" line per avatar (emote, ghost, tag, voice), then
/// "PEER extras &lt;tag&gt; end n=…"</item>
/// <item>"voice on|off|bytes &lt;n&gt;": registers (or takes away) a test voice transport and speaks all the time;
/// "bytes" sets the size of each captured packet</item>
/// </list></summary>
public sealed class ExtrasCommands
{
    /// <summary>
    /// Set and Clear get this same object, so "feed none" withdraws the list under the key it was
    /// published with. A second instance of this class would be a different owner.
    /// </summary>
    private readonly object _feedOwner = new();
    /// <summary>
    /// Null until the first "voice on", then kept through "voice off", because avatars that already
    /// play from it go on holding it.
    /// </summary>
    private TestVoiceTransport? _voice;

    /// <summary>
    /// True means a case matched and has printed its answer, even if its target was missing. False
    /// means an empty line, an unknown word, a wrong word count or a number that does not parse.
    /// </summary>
    public bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length == 0) return false;
        switch (w[0])
        {
            case "spectate" when w.Length == 3 && int.TryParse(w[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                                   && w[2] is "on" or "off":
                var player = GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => p.ClientId == id);
                // An id that no avatar has changes nothing and is answered with "none" in place of
                // on or off.
                player?.ServerSetSpectating(w[2] == "on");
                Console.WriteLine("PEER spectate " + id.ToString(CultureInfo.InvariantCulture) + " " +
                                  (player != null ? w[2] : "none"));
                return true;
            case "feed" when w.Length == 2:
                if (w[1] == "none") SpectateFeed.Clear(_feedOwner);
                else SpectateFeed.Set(_feedOwner, w[1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray());
                // Printed from the feed itself after the change, not from the words of the
                // command.
                Console.WriteLine("PEER feed " + string.Join(",", SpectateFeed.Targets));
                return true;
            case "benchspot" when w.Length == 1:
                // Sorting by name and then by X makes the choice independent of the order in which
                // FindAll returns the seats.
                var spot = GameObject.FindAll<Zelvaran.Interaction.SeatSpot>().OrderBy(x => x.GameObject.Name)
                    .ThenBy(x => x.Transform.Position.X).FirstOrDefault();
                var exit = spot?.Transform.Find("ExitPoint");
                Console.WriteLine(spot == null || exit == null ? "PEER benchspot none"
                    : "PEER benchspot seat=" + F(spot.Transform.Position) + " exit=" + F(exit.Position));
                return true;
            case "extras" when w.Length == 2:
                Report(w[1]);
                return true;
            case "voice" when w.Length == 2 && w[1] is "on" or "off":
                Voice(w[1] == "on");
                return true;
            case "voice" when w.Length == 3 && w[1] == "bytes" && int.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int bytes):
                if (_voice != null) _voice.PacketBytes = bytes;
                Console.WriteLine("PEER voice bytes " + bytes.ToString(CultureInfo.InvariantCulture));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Switches between speaking and silence without ever replacing the transport: "on" reuses the
    /// one already made, "off" unregisters the service and sets the packet size to 0.
    /// </summary>
    private void Voice(bool on)
    {
        if (on)
        {
            _voice ??= new TestVoiceTransport();
            // A positive size set by "voice bytes" survives another "voice on". After "voice off"
            // the size is 0, so speech starts again at the default size.
            if (_voice.PacketBytes <= 0) _voice.PacketBytes = TestVoiceTransport.SpeechBytes;
            // A voice service that is already registered stays in place.
            if (!ServiceLocator.TryGet<IVoiceService>(out _)) ServiceLocator.Register<IVoiceService>(_voice);
            // The mode is written into the current settings and stays there after "voice off".
            if (ServiceLocator.TryGet<SettingsService>(out var settings)) settings.Current.VoiceMode = VoiceMode.VoiceActivation;
            // Avatars that started before the transport came start their playback now.
            foreach (var v in GameObject.FindAll<PlayerVoice>())
                if (!v.IsOwner && v.IsClientInitialized) v.StartPlayback(_voice);
        }
        else
        {
            // An avatar keeps the transport it found: the transport falls silent instead.
            ServiceLocator.Unregister<IVoiceService>();
            if (_voice != null) _voice.PacketBytes = 0;
        }
        Console.WriteLine("PEER voice " + (on ? "on" : "off"));
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal sign, so the commas between coordinates
    /// stay unambiguous: (1, 2.5, -3) gives "1.00,2.50,-3.00".
    /// </summary>
    private static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    private static string F(Vector3 v) => F(v.X) + "," + F(v.Y) + "," + F(v.Z);

    /// <summary>
    /// A missing component still yields its field, as "none", "-", -1 or 0 depending on the field,
    /// so every line has the same keys in the same order.
    /// </summary>
    private static void Report(string tag)
    {
        var players = GameObject.FindAll<NetworkPlayer>();
        foreach (var p in players.OrderBy(p => p.ClientId))
        {
            var emotes = p.GetComponent<PlayerEmotes>();
            var sync = p.GetComponent<PlayerNetworkSync>();
            var animator = p.GetComponentInChildren<Animator>(includeInactive: true);
            var ghost = p.GetComponent<SpectatorGhost>();
            var camera = p.GetComponent<PlayerCamera>();
            var nameTag = p.GetComponent<PlayerNameTag>();
            var voice = p.GetComponent<PlayerVoice>();
            // Disabled renderers are left out. The body counts as hidden only if at least one
            // enabled renderer exists and none of them is visible, so an avatar with no enabled
            // renderer reads "shown".
            var body = p.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Enabled).ToArray();
            // The own avatar's emote comes from PlayerEmotes, another player's from the value its
            // PlayerNetworkSync holds; -1 if that component is missing.
            int emote = p.IsLocal ? emotes?.CurrentEmote ?? -1 : sync?.RemoteEmote ?? -1;
            var chased = camera?.ChaseTarget?.GameObject.GetComponent<NetworkPlayer>();
            // Fields are separated by spaces, which is why the name tag's text is escaped: "A B"
            // is printed as "A%20B".
            string line = "PEER extra tag=" + tag +
                          " id=" + p.ClientId.ToString(CultureInfo.InvariantCulture) +
                          " local=" + p.IsLocal +
                          " pos=" + F(p.Position) +
                          " emote=" + emote.ToString(CultureInfo.InvariantCulture) +
                          " state=" + (animator?.GetCurrentStateName() ?? "none") +
                          " seated=" + (p.GetComponent<PlayerSeat>()?.IsSeated.ToString() ?? "none") +
                          " spectating=" + p.IsSpectating +
                          " ghost=" + (ghost != null && ghost.Enabled) +
                          " orb=" + (ghost?.Orb is { } orb ? F(orb.Transform.Position) : "none") +
                          " body=" + (body.Length > 0 && body.All(r => !r.IsVisible) ? "hidden" : "shown") +
                          " trigger=" + (p.GetComponent<CapsuleCollider>()?.IsTrigger.ToString() ?? "none") +
                          " target=" + (ghost?.LocalTarget ?? -1).ToString(CultureInfo.InvariantCulture) +
                          " synctarget=" + p.SpectateTarget.ToString(CultureInfo.InvariantCulture) +
                          " chase=" + (p.IsLocal && chased != null ? chased.ClientId.ToString(CultureInfo.InvariantCulture) : "-") +
                          " interaction=" + (p.GetComponent<PlayerInteraction>()?.Enabled.ToString() ?? "none") +
                          " push=" + (p.GetComponent<PlayerPush>()?.Enabled.ToString() ?? "none") +
                          " combat=" + (p.GetComponent<PlayerCombat>()?.Enabled.ToString() ?? "none") +
                          " nametag=" + (nameTag == null ? "none" : nameTag.IsShown ? "shown" : "hidden") +
                          " alpha=" + (nameTag != null && nameTag.IsShown ? F(nameTag.Alpha) : "-") +
                          " text=" + Uri.EscapeDataString(nameTag?.Text ?? string.Empty) +
                          " heard=" + (voice?.ReceivedPackets ?? 0).ToString(CultureInfo.InvariantCulture) +
                          " relayed=" + (voice?.RelayedPackets ?? 0).ToString(CultureInfo.InvariantCulture) +
                          " dropped=" + (voice?.DroppedPackets ?? 0).ToString(CultureInfo.InvariantCulture) +
                          " sending=" + (voice?.IsTransmitting.ToString() ?? "none");
            Console.WriteLine(line);
        }
        // Closes the report with the number of avatar lines before it, taken from the same array.
        // Without avatars this is the only line, with n=0.
        Console.WriteLine("PEER extras " + tag + " end n=" + players.Length.ToString(CultureInfo.InvariantCulture));
    }
}
