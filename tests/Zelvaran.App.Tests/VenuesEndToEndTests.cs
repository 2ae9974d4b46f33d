/*
 * Drives a host and two clients as separate processes by text commands and checks what each
 * reports back. Venues starts them once for the test class, fills their music and film folders,
 * and offers the polling helpers: Ask sends a tagged state command and parses the reply, Until
 * repeats it until a condition holds, and Sit repeats a seat request until the player is seated.
 * The cases share these running processes, so seats, film and reaction counts carry over between
 * them; counters are therefore compared with values read earlier in the same case.
 */
using System.Globalization;
using System.Numerics;
using Zelvaran.Engine.Tests.Video;
using Zelvaran.Tests.Stadium;

namespace Zelvaran.App.Tests;

/// <summary>A host of the town with its film and music, and two clients: A with the same music, B without one of
/// the tracks. Shared by the cases of one class.</summary>
public sealed class Venues : IDisposable
{
    /// <summary>
    /// The limit for one wait, not for a whole case; a case with several waits can take several
    /// times as long.
    /// </summary>
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    public const string Film = "hall-counting.mp4";

    /// <summary>
    /// Filled by Folder and emptied from disk by Dispose. The initializer runs before the
    /// constructor body, so Folder can be called from its first line.
    /// </summary>
    private readonly List<string> _folders = new();
    /// <summary>
    /// Static because Ask is static. It only grows, so no two questions share a tag and an old
    /// reply kept in a peer's lines cannot answer a new one.
    /// </summary>
    private static int _tag;

    public Venues()
    {
        string music = Folder();
        TestTracks.Wav(Path.Combine(music, "one.wav"), 30f);
        TestTracks.Wav(Path.Combine(music, "two.wav"), 30f);
        // B's folder gets one.wav only, so two.wav is the track that B must report as missing.
        string partial = Folder();
        File.Copy(Path.Combine(music, "one.wav"), Path.Combine(partial, "one.wav"));
        try
        {
            // The host comes first because its port is what both clients join.
            Host = ServerLauncher.Host(out int port, "Хозяин");
            string films = Folder();
            File.Copy(TestFilms.HallCounting, Path.Combine(films, Film));
            Host.Send("cinema folder " + films);
            Host.Send("stadium folder " + music);
            A = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Анна");
            B = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Борис");
            Assert.True(A.WaitForLine(ServerLauncher.ClientReady, Wait), Dump());
            Assert.True(B.WaitForLine(ServerLauncher.ClientReady, Wait), Dump());
            // Both clients get an empty film folder, which leaves the host's folder as the only
            // one of the three that holds the film.
            A.Send("cinema folder " + Folder());
            B.Send("cinema folder " + Folder());
            A.Send("stadium folder " + music);
            B.Send("stadium folder " + partial);
            HostId = AvatarWorld.OwnId(Host, Wait);
            AId = AvatarWorld.OwnId(A, Wait);
            BId = AvatarWorld.OwnId(B, Wait);
            Assert.True(HostId >= 0 && AId >= 0 && BId >= 0, Dump());
            // No case starts until each process sees all three avatars, so later commands that
            // name a client id concern a player every peer already knows.
            foreach (var peer in All) Assert.True(AvatarWorld.Eventually(() => AvatarWorld.Avatars(peer).Count == 3, Wait), Dump());
        }
        catch
        {
            // A constructor that throws leaves no object for the test runner to dispose, so the
            // processes and folders made so far are cleaned up here before the error goes on.
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// Null until the constructor has started the process, in spite of the non-null type; Dispose
    /// and Dump check for that.
    /// </summary>
    public AppProcess Host { get; } = null!;
    public AppProcess A { get; } = null!;
    public AppProcess B { get; } = null!;
    public int HostId { get; }
    public int AId { get; }
    public int BId { get; }
    /// <summary>
    /// The order is relied on: the cases index their saved counts by it, 0 for the host, 1 for A
    /// and 2 for B.
    /// </summary>
    public AppProcess[] All => new[] { Host, A, B };

    private string Folder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zvr-venues-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        _folders.Add(folder);
        return folder;
    }

    /// <summary>
    /// Avatar lines are dropped before the last 60 are taken, so frequent position reports do not
    /// push out the lines that explain a failure.
    /// </summary>
    public string Dump() => string.Join("\n----- next process -----\n",
        All.Where(p => p != null).Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("PEER avatar", StringComparison.Ordinal)).TakeLast(60))));

    /// <summary>The peer's answer to a state command, as key and value pairs; empty when it does not answer in time.</summary>
    public static Dictionary<string, string> Ask(AppProcess peer, string kind, string args = "")
    {
        // The mark ends in a space so that tag=v1 does not match a reply to tag=v12. From "PEER
        // stadium tag=v7 track=one.wav" the prefix and the word "stadium" are cut, leaving the
        // pairs tag and track. Words without "=" are dropped, and a value may itself contain "="
        // because the split stops after the first. A value cannot contain a space, and a key given
        // twice would throw.
        string tag = "v" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        string mark = "PEER " + kind + " tag=" + tag + " ";
        peer.Send(kind + " state " + tag + (args.Length > 0 ? " " + args : ""));
        if (!peer.WaitForLine(mark, TimeSpan.FromSeconds(15))) return new Dictionary<string, string>();
        string line = peer.Lines.Last(l => l.StartsWith(mark, StringComparison.Ordinal));
        return line["PEER ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(w => w.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
    }

    /// <summary>
    /// An empty answer counts as not yet, so the condition runs only on a real reply and may index
    /// its keys.
    /// </summary>
    public bool Until(AppProcess peer, string kind, Func<Dictionary<string, string>, bool> condition, string args = "") =>
        AvatarWorld.Eventually(() => Ask(peer, kind, args) is { Count: > 0 } s && condition(s), Wait);

    /// <summary>Sits a client in the hall: the server stands it at the seat's exit, then it asks for the seat.</summary>
    public void Sit(AppProcess peer, int clientId, int seat)
    {
        // The tens digit is the row and the units digit the place in it. Seat 12 is row 1, place
        // 2: floor 0.45, x = -110 + 3 = -107, y = 1.45, z = 146 - 1 + 0.6 = 145.6. These numbers
        // must agree with the hall's own layout, or the player is put away from his seat.
        int row = seat / 10, k = seat % 10;
        float floor = 0.45f * row;
        var exit = new Vector3(-110f - (-5.4f + 1.2f * k), floor + 1f, 146f - (-1f + 2f * row) + 0.6f);
        Host.Send("serverteleport " + clientId.ToString(CultureInfo.InvariantCulture) + " " + AvatarWorld.V(exit + new Vector3(0f, 0.1f, 0f)));
        // The teleport is sent once but the seat is asked for on every poll, so a request made
        // before the player has arrived is simply repeated. Only the seated peer's own report is
        // checked.
        Assert.True(AvatarWorld.Eventually(() =>
        {
            peer.Send("hall sit " + seat.ToString(CultureInfo.InvariantCulture));
            return Ask(peer, "hall", clientId.ToString(CultureInfo.InvariantCulture)) is { Count: > 0 } s && s["seated"] == "True" && s["viewing"] == "True";
        }, Wait), "not seated\n" + Dump());
    }

    public void Dispose()
    {
        // The clients stop before the host they are joined to, and the folders go last, once no
        // process should be using them. The null checks serve the call from a constructor that
        // failed half way.
        B?.Dispose();
        A?.Dispose();
        Host?.Dispose();
        foreach (string folder in _folders)
        {
            // A folder that cannot be deleted is left behind, so it neither fails the tests nor
            // keeps the remaining folders from being removed.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

/// <summary>The cinema hall's seats and reactions and the stadium's music between separate processes: a seated
/// guest's link and reactions reach everybody, forged and hurried reactions change nothing, only the host's keys
/// steer the film; the host's desk buttons play the same track everywhere, a client missing the file says so and
/// a client's forged calls change nothing.</summary>
public class VenuesEndToEndTests : IClassFixture<Venues>
{
    private readonly Venues _v;

    public VenuesEndToEndTests(Venues venues) => _v = venues;

    /// <summary>
    /// A missing key throws, so the caller needs a non-empty answer.
    /// </summary>
    private static int I(Dictionary<string, string> s, string key) => int.Parse(s[key], CultureInfo.InvariantCulture);

    /// <summary>
    /// Whichever peer is asked, the question is about B, so the answers of the three processes can
    /// be compared.
    /// </summary>
    private Dictionary<string, string> Hall(AppProcess peer) => Venues.Ask(peer, "hall", _v.BId.ToString(CultureInfo.InvariantCulture));

    private static void Key(AppProcess peer, params string[] keys)
    {
        // Keys go down in the given order and up in reverse, so LeftCtrl is still held while V
        // goes down and up.
        foreach (var k in keys) peer.Send("key " + k + " down");
        foreach (var k in keys.Reverse()) peer.Send("key " + k + " up");
    }

    [Fact]
    public void A_seated_guests_link_and_reactions_reach_everybody_and_forged_or_hurried_ones_change_nothing()
    {
        _v.Sit(_v.B, _v.BId, 12);
        const string link = "http://127.0.0.1:9/venues-film.mp4";
        _v.B.Send("hall clipboard " + link);
        Key(_v.B, "LeftCtrl", "V");
        foreach (var peer in _v.All)
            Assert.True(CinemaHall.Until(peer, s => s["film"] == link.Replace(' ', '_')), "the pasted link did not reach every peer\n" + _v.Dump());

        var before = _v.All.Select(Hall).ToArray();
        for (int kind = 0; kind < 3; kind++)
        {
            int want = kind + 1;
            // Each poll looks at B's count first and sends the reaction only if it has not risen
            // yet, so a dropped one is tried again. An extra try sent just after an accepted one
            // must be dropped too, or the exact counts below would not hold.
            Assert.True(AvatarWorld.Eventually(() =>
            {
                if (I(Hall(_v.B), "reactions") >= I(before[2], "reactions") + want) return true;
                _v.B.Send("hall react " + kind.ToString(CultureInfo.InvariantCulture));
                return false;
            }, Venues.Wait), "reaction " + kind + " was not played\n" + _v.Dump());
        }
        for (int p = 0; p < 3; p++)
        {
            var peer = _v.All[p];
            int reactions = I(before[p], "reactions"), gestures = I(before[p], "gestures"), splats = I(before[p], "splats");
            // Equality, not "at least": three kinds must add exactly three reactions and three
            // gestures, the last being kind 2, and exactly one splat.
            Assert.True(_v.Until(peer, "hall", s => I(s, "reactions") == reactions + 3 && I(s, "gestures") == gestures + 3 &&
                                                    s["last"] == "2" && I(s, "splats") == splats + 1,
                _v.BId.ToString(CultureInfo.InvariantCulture)), "peer " + p + " did not show the three reactions\n" + _v.Dump());
        }

        // A standing client's forged reaction, and a repeat straight after an accepted one, are dropped.
        var counted = _v.All.Select(Hall).Select(s => I(s, "reactions")).ToArray();
        _v.A.Send("hall forge 2 -110 5 155.8");
        ServerLauncher.Barrier(_v.A, "Анна", "forged-" + Guid.NewGuid().ToString("N")[..6], Venues.Wait);
        Assert.True(AvatarWorld.Eventually(() => I(Hall(_v.B), "reactions") == counted[2], TimeSpan.FromSeconds(1)));
        // Two reactions go out back to back and only one may count. If both are dropped for
        // following the earlier ones too closely, the next poll sends another pair.
        Assert.True(AvatarWorld.Eventually(() =>
        {
            _v.B.Send("hall react 0");
            _v.B.Send("hall react 0");
            return I(Hall(_v.B), "reactions") > counted[2];
        }, Venues.Wait), _v.Dump());
        ServerLauncher.Barrier(_v.B, "Борис", "repeat-" + Guid.NewGuid().ToString("N")[..6], Venues.Wait);
        for (int p = 0; p < 3; p++)
        {
            var peer = _v.All[p];
            int expected = counted[p] + 1;
            // Waiting for "at least" lets the news arrive first; the exact count is then watched
            // for two seconds. An extra reaction thus fails there with its own message instead of
            // using up this wait.
            Assert.True(_v.Until(peer, "hall", s => I(s, "reactions") >= expected, _v.BId.ToString(CultureInfo.InvariantCulture)), _v.Dump());
            AvatarWorld.Holds(() => I(Hall(peer), "reactions") == expected, TimeSpan.FromSeconds(2),
                () => "peer " + p + " counted a forged or hurried reaction\n" + _v.Dump());
        }
    }

    [Fact]
    public void The_hosts_P_and_arrows_steer_the_film_and_a_seated_guests_do_nothing()
    {
        _v.Sit(_v.B, _v.BId, 13);
        _v.Sit(_v.Host, _v.HostId, 15);
        _v.Host.Send("cinema select " + Venues.Film + "|Counting");
        foreach (var peer in _v.All) Assert.True(CinemaHall.Until(peer, s => s["source"] == Venues.Film && s["playing"] == "True"), _v.Dump());

        // The command number is kept beside the playing state, because a guest's key that changed
        // the film and left it playing would show only there.
        var before = CinemaHall.State(_v.Host);
        Key(_v.B, "P");
        Key(_v.B, "RightArrow");
        ServerLauncher.Barrier(_v.B, "Борис", "guestkeys-" + Guid.NewGuid().ToString("N")[..6], Venues.Wait);
        AvatarWorld.Holds(() => CinemaHall.State(_v.Host) is var s && s["playing"] == "True" && s["command"] == before["command"],
            TimeSpan.FromSeconds(2), () => "a guest's key steered the film\n" + _v.Dump());

        Key(_v.Host, "P");
        foreach (var peer in _v.All) Assert.True(CinemaHall.Until(peer, s => s["playing"] == "False"), "the host's P did not pause\n" + _v.Dump());
        // Read after the pause, so the higher number asked for below can only come from a later
        // command than P.
        int command = int.Parse(CinemaHall.State(_v.Host)["command"], CultureInfo.InvariantCulture);
        Key(_v.Host, "UpArrow");
        Assert.True(CinemaHall.Until(_v.Host, s => int.Parse(s["command"], CultureInfo.InvariantCulture) > command && s["playing"] == "True"),
            "the host's up arrow did not put the next film on\n" + _v.Dump());
    }

    [Fact]
    public void The_hosts_desk_buttons_play_the_same_track_everywhere_a_client_without_it_says_so_and_forged_calls_change_nothing()
    {
        Assert.True(_v.Until(_v.A, "stadium", s => s["usable"] == "0"), _v.Dump());
        Assert.True(_v.Until(_v.Host, "stadium", s => s["usable"] == "5"), _v.Dump());

        // A client's forged calls are the host's alone to make.
        _v.A.Send("stadium forge select one.wav");
        _v.A.Send("stadium forge volume 0.1");
        _v.A.Send("stadium forge toggle");
        ServerLauncher.Barrier(_v.A, "Анна", "stadium-forged-" + Guid.NewGuid().ToString("N")[..6], Venues.Wait);
        // The untouched values are compared as text, "-" and "0.70". This holds only while no
        // other case of the class changes the stadium, since they share one host.
        AvatarWorld.Holds(() => Venues.Ask(_v.Host, "stadium") is var s && s["track"] == "-" && s["volume"] == "0.70",
            TimeSpan.FromSeconds(2), () => "a forged stadium call changed the music\n" + _v.Dump());

        // The host walks to the desk and presses play with the interact key.
        var desk = new Vector3(-245.7f, 0.6f, 38f);
        _v.Host.Send("serverteleport " + _v.HostId.ToString(CultureInfo.InvariantCulture) + " " + AvatarWorld.V(desk + new Vector3(0f, 1.1f, 0f)));
        // Only the ground distance counts, because the host is put 1.1 above the desk point and
        // his height may still change.
        Assert.True(AvatarWorld.Eventually(() =>
        {
            var me = AvatarWorld.Of(_v.Host, _v.HostId);
            return Vector2.Distance(new Vector2(me.Position.X, me.Position.Z), new Vector2(desk.X, desk.Z)) < 0.5f;
        }, Venues.Wait), _v.Dump());
        // E acts on what the player is looking at, so it is pressed only once the button has the
        // focus.
        AimAt(_v.Host, new Vector3(-245.05f, 1.1f, 38f), "StadiumButton_PlayPause");
        Key(_v.Host, "E");
        // Each peer's play time must lie within 0.6 s of the expected one: 2.7 against 3.2 passes,
        // 2.5 does not. The lower bound on the expected time refuses answers from the first half
        // second, where a track still at 0 against 0.4 would look in step.
        foreach (var peer in _v.All)
            Assert.True(_v.Until(peer, "stadium", s => s["track"] == "one.wav" && s["playing"] == "True" && s["prepared"] == "True" &&
                                                       Math.Abs(F(s, "time") - F(s, "expected")) < 0.6f && F(s, "expected") > 0.5f),
                "not in step\n" + _v.Dump());
        Assert.True(_v.Until(_v.A, "stadium", s => s["board"].StartsWith("♪_one", StringComparison.Ordinal)), _v.Dump());

        _v.Host.Send("stadium press Next");
        Assert.True(_v.Until(_v.A, "stadium", s => s["track"] == "two.wav" && s["prepared"] == "True"), _v.Dump());
        // B must name the right track although it lacks the file, so the choice reaches it even
        // when it cannot play.
        Assert.True(_v.Until(_v.B, "stadium", s => s["track"] == "two.wav" && s["missing"] == "True" && s["board"].EndsWith("|two.wav", StringComparison.Ordinal)),
            "the client without the file does not say so\n" + _v.Dump());
    }

    private static float F(Dictionary<string, string> s, string key) => float.Parse(s[key], CultureInfo.InvariantCulture);

    /// <summary>
    /// The aim is sent once, then the peer is asked until it reports both that the aim is on and
    /// that the focus is the named object. The counter restarts at each call, so the random part
    /// keeps tags of different calls apart. The name must end the line, so a longer name that
    /// merely starts with it does not match.
    /// </summary>
    private void AimAt(AppProcess peer, Vector3 point, string focus)
    {
        int n = 0;
        peer.Send("aim " + AvatarWorld.V(point));
        Assert.True(AvatarWorld.Eventually(() =>
        {
            string tag = "va" + Interlocked.Increment(ref n).ToString(CultureInfo.InvariantCulture) + Guid.NewGuid().ToString("N")[..4];
            peer.Send("aimed " + tag);
            if (!peer.WaitForLine("PEER aimed tag=" + tag + " ", TimeSpan.FromSeconds(10))) return false;
            string line = peer.Lines.Last(l => l.StartsWith("PEER aimed tag=" + tag + " ", StringComparison.Ordinal));
            return line.Contains(" on=True", StringComparison.Ordinal) && line.EndsWith(" focus=" + focus, StringComparison.Ordinal);
        }, Venues.Wait), "the view does not settle on " + focus + "\n" + _v.Dump());
    }
}
