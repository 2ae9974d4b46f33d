using System.Globalization;
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Player;

namespace Zelvaran.TestPeer;

/// <summary>The peer's commands for the investigation's horror mode:
/// <list type="bullet">
/// <item>"horror force on|off": on the server, plays every next case in horror ("PEER horror force=True|False")</item>
/// <item>"horror state &lt;tag&gt;": one "PEER horror tag=…" line: the published mode, threat, door mask (hex) and spirit
/// position, the doors as this peer shows them ("1" open, by index; "-" without the location), whether each leaf has
/// turned there, the flips of door 3's bit seen on this peer, and the horror and door toasts it heard</item>
/// <item>"horror hunt [seconds]" / "horror calm": on the server, drives the case's spirit into a hunt, or on to rest
/// ("PEER horror threat=n"); a hunt given its length lasts that many seconds of the server's time, up to the case's
/// time limit, instead of the spirit's own ("PEER horror hunt bad seconds=…" for any other length, changing nothing)</item>
/// <item>"horror freeze on|off": on the server, holds the phase: the horror step only runs its clocks (no threat, doors,
/// spirit or end) while requests are still served</item>
/// <item>"horror hold x y z" / "horror hold off": on the server, keeps the spirit at that point of the van's space every
/// frame (it forgets what it perceived), or lets it go</item>
/// <item>"horror tp &lt;client id&gt; x y z": on the server, stands that player at a point of the van's space</item>
/// <item>"horror door &lt;index&gt; [count]": the player's door request, that many in one frame</item>
/// <item>"horror prompt &lt;index&gt;": "PEER horror prompt index=… can=… text=…": what the door offers here</item>
/// </list></summary>
public static class HorrorCommands
{
    private static readonly List<string> Toasts = new();
    private static ShamanActivity? _subscribed;
    private static Vector3? _hold;
    private static int _flips;

    private static ShamanActivity? Find() =>
        ActivityRunner.All.FirstOrDefault(r => r.ActivityId == ShamanActivity.ActivityId)?.GetComponent<ShamanActivity>();

    public static void Tick()
    {
        var game = Find();
        if (game == null) return;
        if (!ReferenceEquals(game, _subscribed))
        {
            _subscribed = game;
            game.Toast += key =>
            {
                if (key.StartsWith("shaman.horror.", StringComparison.Ordinal) || key.StartsWith("shaman.door.", StringComparison.Ordinal)) Toasts.Add(key);
            };
            game.Shared.HuntOpenDoors.OnChange += (before, after, _) =>
            {
                if (((before ^ after) & (1u << 3)) != 0) _flips++;
            };
        }
        if (_hold is { } at && game.IsServerInitialized && game.BoundLocation?.Van is { } van && game.Flow.Horror.Active)
            game.Flow.Horror.Hunt.Place(van.TransformPoint(at));
    }

    public static bool Handle(string command)
    {
        string[] w = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 2 || w[0] != "horror") return false;
        Tick();
        var game = Find();
        if (game == null)
        {
            Console.WriteLine("PEER horror none");
            return true;
        }
        switch (w[1])
        {
            case "force" when w.Length == 3 && w[2] is "on" or "off":
                if (game.IsServerInitialized) game.HorrorEnabledForTests = w[2] == "on";
                Console.WriteLine("PEER horror force=" + game.HorrorEnabledForTests);
                return true;
            case "state" when w.Length == 3:
                State(game, w[2]);
                return true;
            case "hunt" when w.Length == 2:
                Console.WriteLine("PEER horror threat=" + I((int)Drive(game, hunt: true)));
                return true;
            case "hunt" when w.Length == 3:
                if (!float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds)
                    || !(seconds > 0f && seconds <= HorrorMode.TimeLimitSeconds))
                {
                    Console.WriteLine("PEER horror hunt bad seconds=" + w[2]);
                    return true;
                }
                Console.WriteLine("PEER horror threat=" + I((int)Drive(game, hunt: true, seconds)));
                return true;
            case "calm" when w.Length == 2:
                Console.WriteLine("PEER horror threat=" + I((int)Drive(game, hunt: false)));
                return true;
            case "freeze" when w.Length == 3 && w[2] is "on" or "off" && game.IsServerInitialized:
                // The self-test's switch: the horror step only runs its clocks, so the phase holds while requests are served.
                game.Flow.Horror.Mode.ProbeDriving = w[2] == "on";
                Console.WriteLine("PEER horror freeze=" + game.Flow.Horror.Mode.ProbeDriving);
                return true;
            case "hold" when w.Length == 3 && w[2] == "off":
                _hold = null;
                return true;
            case "hold" when w.Length == 5 && Vector(w, 2, out var at):
                _hold = at;
                Tick();
                Console.WriteLine("PEER horror hold=" + F(at));
                return true;
            case "tp" when w.Length == 6 && Int(w[2], out int client) && Vector(w, 3, out var local):
                Console.WriteLine("PEER horror tp=" + Teleport(game, client, local));
                return true;
            case "door" when w.Length is 3 or 4 && Int(w[2], out int index):
                int count = w.Length == 4 && Int(w[3], out int n) ? n : 1;
                for (int i = 0; i < count; i++) game.RequestHuntDoor(index);
                return true;
            case "prompt" when w.Length == 3 && Int(w[2], out int which):
                var door = game.BoundLocation?.HuntSanctuary?.Doors.ElementAtOrDefault(which);
                bool can = door != null && door.CanInteract(default);
                Console.WriteLine("PEER horror prompt index=" + I(which) + " can=" + can + " text=" + (door == null ? "-" : Word(can ? door.Prompt : door.UnavailableReason(default))));
                return true;
            default:
                return false;
        }
    }

    /// <summary>Hunting: a warning, then its end at once; the hunt then lasts <paramref name="huntSeconds"/> when given.
    /// Calm: the hunt's end, then the rest's, however long they were to last.</summary>
    private static HorrorThreat Drive(ShamanActivity game, bool hunt, float? huntSeconds = null)
    {
        var session = game.IsServerInitialized ? game.Flow.Horror.Mode.Session : null;
        if (session == null) return game.HorrorThreatState;
        for (int i = 0; i < 4; i++)
        {
            if (hunt ? session.Threat == HorrorThreat.Hunting : session.Threat == HorrorThreat.Watching) break;
            if (hunt && session.Threat == HorrorThreat.Watching)
            {
                session.Tick(HorrorSession.WarningSeconds * 5f, false);
                session.AddNoise(100f);
            }
            session.Tick(hunt && session.Threat == HorrorThreat.Warning ? HorrorSession.WarningSeconds + 0.05f : MathF.Max(30f, session.PhaseLeft + 0.05f), false);
        }
        if (hunt && huntSeconds is { } length && session.Threat == HorrorThreat.Hunting) session.SetPhaseLeft(length);
        return session.Threat;
    }

    private static string Teleport(ShamanActivity game, int client, Vector3 local)
    {
        var van = game.BoundLocation?.Van;
        var player = GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => p.ClientId == client);
        if (van == null || player == null || !game.IsServerInitialized) return "none";
        var at = van.TransformPoint(local);
        player.ServerTeleport(at, van.Rotation);
        return F(at);
    }

    private static void State(ShamanActivity game, string tag)
    {
        var doors = game.BoundLocation?.HuntSanctuary?.Doors;
        string shown = doors == null ? "-" : string.Concat(doors.Select(d => d == null ? "?" : d.Open ? "1" : "0"));
        // A leaf has reached what the door shows: within a degree of its open or shut pose.
        string leaves = doors == null ? "-" : string.Concat(doors.Select(d =>
            d == null ? "?" : MathF.Abs(d.LeafAngle - (d.Open ? -ShamanHuntDoor.OpenAngle : 0f)) < 1f ? "1" : "0"));
        Console.WriteLine("PEER horror tag=" + tag +
                          " active=" + game.HorrorActive +
                          " running=" + game.IsCaseRunning +
                          " outcome=" + I(game.Outcome) +
                          " threat=" + I((int)game.HorrorThreatState) +
                          " doors=" + game.HuntOpenDoors.ToString("X8", CultureInfo.InvariantCulture) +
                          " shown=" + shown +
                          " leaves=" + leaves +
                          " spirit=" + F(game.Shared.HorrorPosition.Value) +
                          " flips=" + I(_flips) +
                          " toasts=" + (Toasts.Count == 0 ? "-" : string.Join(",", Toasts)));
    }

    private static bool Int(string s, out int value) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static bool Vector(string[] w, int start, out Vector3 v)
    {
        v = default;
        if (!float.TryParse(w[start], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
            !float.TryParse(w[start + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) ||
            !float.TryParse(w[start + 2], NumberStyles.Float, CultureInfo.InvariantCulture, out float z)) return false;
        v = new Vector3(x, y, z);
        return MathEx.IsFinite(v);
    }

    private static string Word(string s) => string.IsNullOrEmpty(s) ? "-" : s.Replace(' ', '_');

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string F(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "{0:0.00},{1:0.00},{2:0.00}", v.X, v.Y, v.Z);
}
