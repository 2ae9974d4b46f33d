using System.Globalization;
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Player;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for the shaman investigation (the screens that send these from keys come later):
/// <list type="bullet">
/// <item>"shaman door": uses the bureau's door into the office as the interact key does ("PEER shaman door=used|refused")</item>
/// <item>"shaman state &lt;tag&gt;": one "PEER shaman tag=…" line: the published case values, the found evidence
/// ("kind@anchor"), the markers and hidden props this peer shows, the toasts it heard, its own possession and how far
/// its avatar stands from the bound location's centre, and where the thermos is and who holds it</item>
/// <item>"shaman setup &lt;tag&gt;": on the server, one "PEER shaman setup tag=…" line: the true spirit, the lair, each
/// evidence kind's anchor and the possessed player</item>
/// <item>"shaman case &lt;index&gt;": on the server, makes that case the next one</item>
/// <item>"shaman place &lt;tool or item&gt; hearth|van [slot]|anchor &lt;i&gt;": on the server, lays the prop there as a carrier
/// would (beside a van slot of "tp" when one is given)</item>
/// <item>"shaman tp &lt;client id&gt; van &lt;slot&gt;|out": on the server, stands that player in the van (slots 0–2 along it)
/// or 8 m in front of it</item>
/// <item>"shaman strike &lt;tool&gt; [count]", "shaman silence", "shaman tea", "shaman drive", "shaman fake",
/// "shaman vote &lt;client id&gt;", "shaman pocket &lt;tool or item&gt; &lt;slot&gt;", "shaman take &lt;slot&gt;": the player's
/// requests (a count sends that many strikes in one frame)</item>
/// </list></summary>
public static class ShamanCommands
{
    private static readonly List<string> Toasts = new();
    private static ShamanActivity? _subscribed;

    private static ActivityRunner? Runner => ActivityRunner.All.FirstOrDefault(r => r.ActivityId == ShamanActivity.ActivityId);

    private static ShamanActivity? Find() => Runner?.GetComponent<ShamanActivity>();

    /// <summary>Hears the toasts of the investigation once it exists.</summary>
    public static void Tick()
    {
        var game = Find();
        if (game == null || ReferenceEquals(game, _subscribed)) return;
        _subscribed = game;
        game.Toast += key => Toasts.Add(key);
    }

    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 2 || w[0] != "shaman") return false;
        Tick();
        var game = Find();
        if (game == null)
        {
            Console.WriteLine("PEER shaman none");
            return true;
        }
        var pockets = game.GetComponent<ShamanPockets>();
        switch (w[1])
        {
            case "door":
                var door = GameObject.FindAll<ActivityRoomDoor>().FirstOrDefault(d => d.Room?.Runner?.ActivityId == ShamanActivity.ActivityId && !d.IsExit);
                var context = default(InteractionContext);
                bool can = door != null && door.CanInteract(context);
                if (can) door!.Interact(context);
                Console.WriteLine("PEER shaman door=" + (can ? "used" : "refused"));
                return true;
            case "state" when w.Length == 3:
                State(game, w[2]);
                return true;
            case "setup" when w.Length == 3:
                Setup(game, w[2]);
                return true;
            case "case" when w.Length == 3 && Int(w[2], out int index):
                game.Flow.Choose(index);
                Console.WriteLine("PEER shaman case=" + game.ChosenCaseId);
                return true;
            case "place" when w.Length >= 4:
                Console.WriteLine("PEER shaman place=" + Place(game, w));
                return true;
            case "tp" when w.Length >= 4 && Int(w[2], out int client):
                Console.WriteLine("PEER shaman tp=" + Teleport(game, client, w));
                return true;
            case "strike" when w.Length is 3 or 4:
                int count = w.Length == 4 && Int(w[3], out int n) ? n : 1;
                for (int i = 0; i < count; i++) game.RequestStrike(w[2]);
                return true;
            case "silence":
                game.RequestSilence();
                return true;
            case "tea":
                game.RequestDrinkTea();
                return true;
            case "drive":
                game.RequestDriveAway();
                return true;
            case "fake":
                game.RequestPlantFake();
                return true;
            case "vote" when w.Length == 3 && Int(w[2], out int suspect):
                game.RequestVote(suspect);
                return true;
            case "pocket" when w.Length == 4 && Int(w[3], out int slot) && pockets != null:
                pockets.RequestPocket(IndexOf(game, w[2]), slot);
                return true;
            case "take" when w.Length == 3 && Int(w[2], out int from) && pockets != null:
                pockets.RequestTake(from);
                return true;
            default:
                return false;
        }
    }

    private static bool Int(string s, out int value) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static int IndexOf(ShamanActivity game, string name)
    {
        var props = game.Props;
        for (int i = 0; i < props.Count; i++)
            if (props[i] is { } p && (p.ToolId == name || p.ItemId == name)) return i;
        return -1;
    }

    private static ShamanProp? PropNamed(ShamanActivity game, string name) =>
        IndexOf(game, name) is var i and >= 0 ? game.Props[i] : null;

    private static string Place(ShamanActivity game, string[] w)
    {
        var location = game.BoundLocation;
        var prop = PropNamed(game, w[2]);
        if (location == null || prop?.Network == null || !game.IsServerInitialized) return "none";
        Vector3? at = w[3] switch
        {
            "hearth" when location.Hearth != null => location.Hearth.Position + new Vector3(0f, 0.4f, 0f),
            "van" when location.Van != null && w.Length == 4 => location.Van.Position + new Vector3(0f, 0.4f, 0f),
            // Beside a player's slot (see "tp"), within his reach.
            "van" when location.Van != null && w.Length == 5 && Int(w[4], out int slot) =>
                location.Van.Position + Vector3.Transform(new Vector3(0.7f, 0.4f, -1.5f + 1.5f * Math.Clamp(slot, 0, 2)), location.Van.Rotation),
            "anchor" when w.Length == 5 && Int(w[4], out int i) && i >= 0 && i < location.Anchors.Count && location.Anchors[i] != null =>
                location.Anchors[i]!.Position + new Vector3(0f, 0.4f, 0f),
            _ => null,
        };
        if (at == null) return "none";
        prop.Network.ServerRestore(at.Value, prop.Transform.Rotation);
        return F(at.Value);
    }

    private static string Teleport(ShamanActivity game, int client, string[] w)
    {
        var van = game.BoundLocation?.Van;
        var player = GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => p.ClientId == client);
        if (van == null || player == null || !game.IsServerInitialized) return "none";
        Vector3 at;
        if (w[3] == "van" && w.Length == 5 && Int(w[4], out int slot))
            at = van.Position + Vector3.Transform(new Vector3(0f, 0.2f, -1.5f + 1.5f * Math.Clamp(slot, 0, 2)), van.Rotation);
        else if (w[3] == "out")
        {
            var toCentre = game.BoundLocation!.CenterPosition - van.Position;
            toCentre.Y = 0f;
            at = van.Position + Vector3.Normalize(toCentre) * 8f + new Vector3(0f, 0.2f, 0f);
        }
        else return "none";
        player.ServerTeleport(at, van.Rotation);
        return F(at);
    }

    private static void Setup(ShamanActivity game, string tag)
    {
        var setup = game.ServerSetup;
        var participants = Runner?.Participants ?? Array.Empty<int>();
        string evidence = setup == null ? "-" : string.Join(",", setup.EvidenceAnchors.Select(p => ShamanIds.NameOf(p.Key) + "@" + I(p.Value)));
        int possessed = setup != null && setup.PossessedIndex >= 0 && setup.PossessedIndex < participants.Count
            ? participants[setup.PossessedIndex] : -1;
        Console.WriteLine("PEER shaman setup tag=" + tag +
                          " running=" + game.IsCaseRunning +
                          " spirit=" + (setup?.SpiritId ?? "-") +
                          " lair=" + (setup == null ? "-" : I(setup.LairAnchor)) +
                          " evidence=" + evidence +
                          " possessed=" + I(possessed) +
                          " anchors=" + I(game.BoundLocation?.Anchors.Count ?? 0));
    }

    private static void State(ShamanActivity game, string tag)
    {
        var location = game.BoundLocation;
        var pockets = game.GetComponent<ShamanPockets>();
        string found = game.Found.Count == 0 ? "-" : string.Join(",", game.Found.Select(m =>
            (m.Evidence < ShamanIds.AllEvidence.Count ? ShamanIds.AllEvidence[m.Evidence] : I(m.Evidence)) + "@" + I(m.Anchor)));
        string hidden = string.Join(",", game.Props.Where(p => p != null && EngineObject.IsAlive(p) && IsHidden(p))
            .Select(p => p!.ToolId.Length > 0 ? p.ToolId : p.ItemId));
        string entries = pockets == null || pockets.Entries.Count == 0 ? "-" :
            string.Join(",", pockets.Entries.Select(e => I(e.ClientId) + ":" + I(e.Slot) + ":" + I(e.Prop)));
        var thermos = PropNamed(game, ShamanProp.ThermosItem);
        string thermosAt = thermos == null ? "-" : F(thermos.Transform.Position);
        int thermosOwner = thermos?.Network is { HasOwner: true } net ? net.OwnerId : -1;
        var own = GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => p.IsOwner);
        string distance = own == null || location == null ? "-"
            : Vector3.Distance(own.Transform.Position, location.CenterPosition).ToString("0.0", CultureInfo.InvariantCulture);
        Console.WriteLine("PEER shaman tag=" + tag +
                          " spawned=" + game.IsNetworkSpawned +
                          " case=" + Word(game.CaseId) +
                          " chosen=" + Word(game.ChosenCaseId) +
                          " location=" + Word(location?.LocationId) +
                          " running=" + game.IsCaseRunning +
                          " outcome=" + I(game.Outcome) +
                          " found=" + found +
                          " shown=" + I(game.EvidenceMarkers.Markers.Count) +
                          " fake=" + I(game.FakeEvidence) +
                          " voting=" + game.IsVoting +
                          " reveal=" + I(game.PossessedReveal) +
                          " result=" + I(game.VoteResult) +
                          " possessed=" + game.IsLocalPossessed +
                          " pockets=" + entries +
                          " hidden=" + (hidden.Length == 0 ? "-" : hidden) +
                          " thermosAt=" + thermosAt +
                          " thermosOwner=" + I(thermosOwner) +
                          " toasts=" + (Toasts.Count == 0 ? "-" : string.Join(",", Toasts)) +
                          " dist=" + distance);
    }

    /// <summary>Hidden on this peer the way a pocket hides a prop: none of its colliders takes part.</summary>
    private static bool IsHidden(ShamanProp prop)
    {
        var colliders = prop.GameObject.GetComponentsInChildren<Collider>(true);
        return colliders.Length > 0 && colliders.All(c => !c.Enabled);
    }

    private static string Word(string? s) => string.IsNullOrEmpty(s) ? "-" : s.Replace(' ', '_');

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string F(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "{0:0.00},{1:0.00},{2:0.00}", v.X, v.Y, v.Z);
}
