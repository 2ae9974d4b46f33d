using System.Globalization;
using System.Numerics;
using Zelvaran.TestPeer;

namespace Zelvaran.App.Tests;

/// <summary>What a peer reports of the fixture ("PEER fixture …") or of an activity's views ("PEER views …").</summary>
public sealed class ViewsReport
{
    private static int _tag;
    private readonly Dictionary<string, string> _v;

    private ViewsReport(string line)
    {
        Line = line;
        _v = ActivityReport.Fields(line);
    }

    public string Line { get; }
    public string this[string key] => _v.TryGetValue(key, out var v) ? v : string.Empty;
    public string[] Scenes => this["scenes"].Split('|', StringSplitOptions.RemoveEmptyEntries);
    public bool Has(string scene) => Scenes.Contains(scene);
    public int[] Occupants => this["occupants"] is "" or "-" ? Array.Empty<int>() :
        this["occupants"].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();

    public Vector3? Root(string key) => this[key] is "" or "-" ? null : Parse(this[key]);

    private static Vector3 Parse(string v)
    {
        var p = v.Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(p[0], p[1], p[2]);
    }

    public override string ToString() => Line;

    public static ViewsReport? Fixture(AppProcess peer) => Ask(peer, "fixture report ", "PEER fixture tag=");

    public static ViewsReport? Views(AppProcess peer, string id) => Ask(peer, "views " + id + " ", "PEER views tag=");

    private static ViewsReport? Ask(AppProcess peer, string command, string prefix)
    {
        string tag = "v" + Interlocked.Increment(ref _tag).ToString(CultureInfo.InvariantCulture);
        peer.Send(command + tag);
        if (!peer.WaitForLine(prefix + tag + " ", TimeSpan.FromSeconds(20))) return null;
        return new ViewsReport(peer.LastLine(prefix + tag + " ")!);
    }
}

/// <summary>The activity spaces and views between separate processes: the timed walk's pad, start line, spectator
/// point, return circle and board on a dedicated server; the room fixture's door, room, buttons, arena scene and
/// way back on a host, and the refusals of players busy in another activity.</summary>
[TakesAbout(45)]
public sealed class ViewsEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private const string Timed = "test.timed";
    private static readonly Vector3 Pad = new(46f, 1f, -48f);
    private static readonly Vector3 ReturnPoint = new(35f, 1f, -48f);

    private static string Dump(params AppProcess[] processes) => string.Join("\n----- next process -----\n",
        processes.Select(p => string.Join("\n", p.Lines.Where(l => !l.StartsWith("[UiSkin]", StringComparison.Ordinal)).TakeLast(60))));

    private static bool Eventually(Func<bool> condition) => AvatarWorld.Eventually(condition, Wait);

    private static bool Sees(AppProcess peer, Func<ActivityReport, bool> condition, string id = Timed) =>
        Eventually(() => ActivityReport.Of(peer, id) is { } r && condition(r));

    private static int Own(AppProcess peer)
    {
        int id = -1;
        Assert.True(Eventually(() =>
        {
            var own = AvatarWorld.Avatars(peer).FirstOrDefault(a => a.Local);
            if (own != null) id = own.Id;
            return own != null;
        }), Dump(peer));
        return id;
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>The peer's avatar of that client stands within the distance of the point (seen from above).</summary>
    private static bool Near(AppProcess peer, int id, Vector3 point, float within = 0.6f) =>
        Eventually(() => Flat(AvatarWorld.Of(peer, id).Position, point) <= within);

    /// <summary>The server moves the player's avatar the way the game does.</summary>
    private static void Put(AppProcess server, int id, Vector3 to) =>
        server.Send(string.Format(CultureInfo.InvariantCulture, "serverteleport {0} {1} {2} {3}", id, to.X, to.Y, to.Z));

    /// <summary>South of the pad, facing it: a short walk north takes him onto it.</summary>
    private static readonly Vector3 BeforePad = Pad + new Vector3(0f, 0f, -3.5f);

    [Fact]
    public void On_a_dedicated_server_the_pad_signs_up_the_start_line_places_a_spectator_watches_and_all_return_round_the_point()
    {
        using var server = ServerLauncher.Peer(out int port);
        string address = ServerLauncher.Loopback(port);
        using var a = AppProcess.Peer("--join", address, "--name", "Анна");
        using var b = AppProcess.Peer("--join", address, "--name", "Борис");
        using var c = AppProcess.Peer("--join", address, "--name", "Вера");
        var all = new[] { server, a, b, c };
        foreach (var p in new[] { a, b, c })
            Assert.True(p.WaitForLine("mode=Client connected=True scene=WorldNew", Wait), Dump(all));
        int ida = Own(a), idb = Own(b), idc = Own(c);

        // Walking onto the pad signs up; stepping off in the lobby takes him out again.
        Put(server, ida, BeforePad);
        Assert.True(Near(a, ida, BeforePad), Dump(all));
        Put(server, idb, BeforePad + new Vector3(1f, 0f, 0f));
        Assert.True(Near(b, idb, BeforePad + new Vector3(1f, 0f, 0f)), Dump(all));
        a.Send("hold W 0.8");
        Assert.True(Sees(server, r => r.State == "Lobby" && r.Participants.SequenceEqual(new[] { ida })), Dump(all));
        b.Send("hold W 0.8");
        Assert.True(Sees(server, r => r.Participants.SequenceEqual(new[] { ida, idb })), Dump(all));
        b.Send("hold S 1.5");
        Assert.True(Sees(server, r => r.Participants.SequenceEqual(new[] { ida })), Dump(all));
        b.Send("release");
        Put(server, idb, Pad + new Vector3(1f, 0f, 0f));
        Assert.True(Sees(server, r => r.Participants.SequenceEqual(new[] { ida, idb })), Dump(all));

        // The board and the HUD read the same on both players' screens.
        string boardA = "";
        Assert.True(Eventually(() =>
        {
            boardA = ViewsReport.Views(a, Timed)!["board"];
            return boardA.Contains("_2_", StringComparison.Ordinal) && boardA == ViewsReport.Views(b, Timed)!["board"];
        }), boardA + "\n" + Dump(a, b));
        Assert.True(Eventually(() => ViewsReport.Views(a, Timed)!["hud"] == "True"), Dump(a));
        Assert.Equal("False", ViewsReport.Views(c, Timed)!["hud"]);

        a.Send("activity " + Timed + " ready");
        b.Send("activity " + Timed + " ready");
        Assert.True(Sees(server, r => r.State == "Running"), Dump(all));
        // Both stand at their start-line points, 2 m apart in join order.
        Assert.True(Near(server, ida, new Vector3(14f, 1f, -54f)), Dump(all));
        Assert.True(Near(server, idb, new Vector3(16f, 1f, -54f)), Dump(all));
        Assert.True(Near(a, ida, new Vector3(14f, 1f, -54f)), Dump(a));

        // Without spectator points a spectator stands at the last arena point.
        c.Send("activity " + Timed + " spectate");
        Assert.True(Sees(server, r => r.Spectators.SequenceEqual(new[] { idc })), Dump(all));
        Assert.True(Near(server, idc, new Vector3(28f, 1f, -54f)), Dump(all));
        Assert.True(Eventually(() => ViewsReport.Views(c, Timed)!["hud"] == "True" &&
                                     ViewsReport.Views(a, Timed)!["live"] == "True"), Dump(a, c));
        Assert.Equal("False", ViewsReport.Views(c, Timed)!["live"]);

        server.Send("activity " + Timed + " finish");
        Assert.True(Sees(a, r => r.State == "Results"), Dump(all));
        Assert.True(Eventually(() => ViewsReport.Views(a, Timed) is { } v && v["card"] == "True" && v["hud"] == "False"), Dump(a));
        Assert.True(Eventually(() => ViewsReport.Views(c, Timed) is { } v && v["card"] == "False" && v["hud"] == "True"), Dump(c));
        Assert.True(Sees(server, r => r.State == "Idle"), Dump(all));
        foreach (int id in new[] { ida, idb, idc })
            Assert.True(Eventually(() => Math.Abs(Flat(AvatarWorld.Of(server, id).Position, ReturnPoint) - 1.5f) <= 0.4f),
                id + "\n" + Dump(all));
        var spots = new[] { ida, idb, idc }.Select(id => AvatarWorld.Of(server, id).Position).ToArray();
        Assert.True(Flat(spots[0], spots[1]) > 2f && Flat(spots[1], spots[2]) > 2f, string.Join(" ", spots));
        Assert.True(Eventually(() => ViewsReport.Views(a, Timed)!["board"] == ViewsReport.Views(b, Timed)!["board"]), Dump(a, b));
    }

    [Fact]
    public void On_a_host_the_fixture_room_and_arena_load_for_their_players_alone_and_busy_players_are_refused_at_the_pad()
    {
        using var host = ServerLauncher.Host(out int port, "Хозяин");
        string address = ServerLauncher.Loopback(port);
        using var guest = AppProcess.Peer("--join", address, "--name", "Гость");
        using var other = AppProcess.Peer("--join", address, "--name", "Зритель");
        var all = new[] { host, guest, other };
        foreach (var p in new[] { guest, other })
            Assert.True(p.WaitForLine("mode=Client connected=True scene=WorldNew", Wait), Dump(all));
        int idg = Own(guest), ido = Own(other), idh = Own(host);

        host.Send("fixture spawn");
        Assert.True(host.WaitForLine("PEER fixture spawn=ok", Wait), Dump(host));
        foreach (var p in all) Assert.True(Sees(p, r => r.Spawned, ViewsFixture.Id), Dump(p));
        var roomOrigin = ViewsFixture.RoomSlot.Origin;
        var arenaOrigin = ViewsFixture.ArenaSlot.Origin;

        // The door loads the room for the guest alone, at its slot, and places him at a spawn pose.
        guest.Send("fixture enter");
        Assert.True(guest.WaitForLine("PEER fixture enter=used", Wait), Dump(guest));
        Assert.True(Eventually(() => ViewsReport.Fixture(guest) is { } f && f.Root("roomRoot") == roomOrigin), Dump(guest));
        Assert.True(Near(guest, idg, roomOrigin + ViewsFixture.RoomSpawn(0)), Dump(all));
        var seen = ViewsReport.Fixture(other)!;
        Assert.False(seen.Has(ViewsFixture.RoomScene), seen.Line);
        Assert.Equal("0", seen["objects"]);
        // The poll signs him up; the host's copy is the server's one.
        Assert.True(Sees(host, r => r.Participants.SequenceEqual(new[] { idg }), ViewsFixture.Id), Dump(all));
        Assert.Single(ViewsReport.Fixture(host)!.Scenes, s => s == ViewsFixture.RoomScene);

        // The start button is the host's; the ready button starts the round.
        guest.Send("fixture start");
        Assert.True(guest.WaitForLine("PEER fixture start=refused", Wait), Dump(guest));
        Assert.True(Eventually(() => ViewsReport.Fixture(guest)!["ready"] == ActivityReadyButtonPrompt(false)), Dump(guest));
        guest.Send("fixture ready");
        Assert.True(guest.WaitForLine("PEER fixture ready=used", Wait), Dump(guest));
        Assert.True(Sees(host, r => r.State == "Running", ViewsFixture.Id), Dump(all));
        Assert.True(Eventually(() => ViewsReport.Fixture(guest) is { } f && f.Has(ViewsFixture.ArenaScene) &&
                                     f.Root("arenaRoot") == arenaOrigin), Dump(guest));
        Assert.True(Near(host, idg, arenaOrigin + ViewsFixture.ArenaSpawn(0)), Dump(all));
        Assert.False(ViewsReport.Fixture(other)!.Has(ViewsFixture.ArenaScene));

        // The exit door refuses during a round.
        guest.Send("fixture exit");
        Assert.True(guest.WaitForLine("PEER fixture exit=used", Wait), Dump(guest));
        Barrier(guest, "Гость", "после-выхода");
        Assert.Contains(idg, ViewsReport.Fixture(host)!.Occupants);
        Assert.Equal("Running", ActivityReport.Of(host, ViewsFixture.Id)!.State);

        // A spectator of the round watches from the arena's spectator point, and the pad refuses him.
        other.Send("activity " + ViewsFixture.Id + " spectate");
        Assert.True(Sees(host, r => r.Spectators.SequenceEqual(new[] { ido }), ViewsFixture.Id), Dump(all));
        Assert.True(Near(host, ido, arenaOrigin + ViewsFixture.ArenaSpectator(0)), Dump(all));
        Put(host, ido, Pad);
        Assert.True(Near(host, ido, Pad), Dump(all));
        AvatarWorld.Holds(() => ActivityReport.Of(host)!.Participants.Length == 0, TimeSpan.FromSeconds(3), () => Dump(all));

        // After the round the guest is back in the room, and the arena scene is gone from his process.
        host.Send("activity " + ViewsFixture.Id + " finish");
        Assert.True(Sees(host, r => r.State == "Idle", ViewsFixture.Id), Dump(all));
        Assert.True(Near(host, idg, roomOrigin + ViewsFixture.RoomSpawn(0)), Dump(all));
        Assert.True(Eventually(() => !ViewsReport.Fixture(guest)!.Has(ViewsFixture.ArenaScene)), Dump(guest));
        Assert.True(Sees(host, r => r.State == "Lobby" && r.Participants.SequenceEqual(new[] { idg }), ViewsFixture.Id), Dump(all));

        // A participant of the fixture's lobby is refused at the pad too.
        other.Send("activity " + ViewsFixture.Id + " join");
        Assert.True(Sees(host, r => r.Participants.SequenceEqual(new[] { idg, ido }), ViewsFixture.Id), Dump(all));
        Put(host, ido, Pad);
        Assert.True(Near(host, ido, Pad), Dump(all));
        AvatarWorld.Holds(() => ActivityReport.Of(host)!.Participants.Length == 0, TimeSpan.FromSeconds(3), () => Dump(all));

        // The exit door in the lobby takes the guest back to the hub.
        guest.Send("fixture exit");
        Assert.True(Sees(host, r => !r.Participants.Contains(idg), ViewsFixture.Id), Dump(all));
        Assert.True(Near(host, idg, ViewsFixture.HubPosition + ViewsFixture.ReturnLocal), Dump(all));
        Assert.True(Eventually(() => !ViewsReport.Fixture(guest)!.Has(ViewsFixture.RoomScene)), Dump(guest));

        // The host's own player goes in the same way, with the one copy of the room the server holds.
        host.Send("fixture enter");
        Assert.True(host.WaitForLine("PEER fixture enter=used", Wait), Dump(host));
        Assert.True(Near(host, idh, roomOrigin + ViewsFixture.RoomSpawn(0), 4f), Dump(host));
        Assert.Single(ViewsReport.Fixture(host)!.Scenes, s => s == ViewsFixture.RoomScene);
    }

    private static string ActivityReadyButtonPrompt(bool ready) =>
        (ready ? Zelvaran.Activities.ActivityReadyButton.NotReadyPrompt : Zelvaran.Activities.ActivityReadyButton.ReadyPrompt).Replace(' ', '_');

    private static void Barrier(AppProcess peer, string name, string mark) => ServerLauncher.Barrier(peer, name, mark, Wait);
}
