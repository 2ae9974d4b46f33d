using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.World.DayNight;
using Zelvaran.World.Doors;
using Zelvaran.World.Seasons;
using Zelvaran.World.Zones;

namespace Zelvaran.App.Tests;

/// <summary>The world's life over real UDP: this process hosts the town (its server and its own player) on a free
/// port, and test peers in other processes join it as clients.</summary>
[Collection(EngineInThisProcess.Name)]
[TakesAbout(70)]
public sealed class WorldLifeEndToEndTests : InProcessTownTest
{
    private int _tag;

    public WorldLifeEndToEndTests() : base("zvr-life-")
    {
    }

    private void RunFor(double seconds)
    {
        var end = _clock.Elapsed.TotalSeconds + seconds;
        while (_clock.Elapsed.TotalSeconds < end) Frame();
    }


    /// <summary>Boots the game headless here and hosts the town on a port the system picks.</summary>
    private void Host() =>
        HostTown(() => Season is { IsServerInitialized: true, IsClientInitialized: true } && OwnAvatar(-1) != null);

    private static WorldSeason? Season => GameObject.FindFirst<WorldSeason>();
    private static DayNightCycle Clock => GameObject.FindFirst<DayNightCycle>()!;

    private static NetworkPlayer? OwnAvatar(int clientId) =>
        GameObject.FindAll<NetworkPlayer>().FirstOrDefault(p => clientId < 0 ? p.IsLocal : p.ClientId == clientId);

    /// <summary>Asks a peer for its world line and waits for it.</summary>
    private Dictionary<string, string> World(AppProcess peer)
    {
        string tag = "t" + Interlocked.Increment(ref _tag);
        peer.Send("world " + tag);
        string? line = null;
        Assert.True(RunUntil(() => (line = peer.LastLine("PEER world tag=" + tag + " ")) != null, TimeSpan.FromSeconds(20)), Dump());
        return line!.Split(' ').Where(w => w.Contains('=')).ToDictionary(w => w[..w.IndexOf('=')], w => w[(w.IndexOf('=') + 1)..]);
    }

    /// <summary>The peer's own avatar as it reports it, once it has one.</summary>
    private AvatarReport Own(AppProcess peer)
    {
        AvatarReport? own = null;
        Assert.True(RunUntil(() =>
        {
            string tag = "a" + Interlocked.Increment(ref _tag);
            peer.Send("avatars " + tag);
            if (!RunUntil(() => peer.LastLine("PEER avatars " + tag + " end") != null, TimeSpan.FromSeconds(20))) return false;
            own = peer.Lines.Where(l => l.StartsWith("PEER avatar tag=" + tag + " ", StringComparison.Ordinal) && l.Contains(" local=True "))
                .Select(AvatarReport.Parse).FirstOrDefault();
            return own != null && own.Id >= 0;
        }, Boot), Dump());
        return own!;
    }

    private int RemoteId(AppProcess peer) => Own(peer).Id;

    private Vector3 RemotePosition(AppProcess peer) => Own(peer).Position;

    /// <summary>Moves a peer's avatar as the server does, and waits until its owner stands there.</summary>
    private void ServerMove(AppProcess peer, Vector3 to)
    {
        int id = RemoteId(peer);
        OwnAvatar(id)!.ServerTeleport(to, Quaternion.Identity);
        Assert.True(RunUntil(() => Vector3.Distance(RemotePosition(peer), to) < 2f, TimeSpan.FromSeconds(20)), Dump());
    }

    private static float Hour(Dictionary<string, string> w) => float.Parse(w["hour"], CultureInfo.InvariantCulture);

    // Hours of a 24-minute day: one tick (20 ms) is 1/3000 h; the clock's estimate on a client is good to a few ticks.
    private const float HourTolerance = 0.01f;

    [Fact]
    public void Every_peer_reads_one_hour_and_one_season_and_only_the_host_switches_it()
    {
        Host();
        var a = Join("Анна");
        RunFor(3);
        var wa = World(a);
        Assert.True(MathF.Abs(Hour(wa) - Clock.Hour) < HourTolerance + 0.002f, "client " + Hour(wa) + ", host " + Clock.Hour);
        Assert.Equal("False", wa["winter"]);

        // A client's request (the same server call a forged one would send) changes nothing.
        a.Send("season");
        Assert.True(RunUntil(() => a.LastLine("PEER season asked can=False") != null, TimeSpan.FromSeconds(20)), Dump());
        RunFor(1.5);
        Assert.False(Season!.IsWinter);
        Assert.Equal("False", World(a)["winter"]);

        Season.RequestToggle();
        Assert.True(RunUntil(() => Season.IsWinter, TimeSpan.FromSeconds(10)));
        Assert.True(RunUntil(() => World(a)["dressed"] == "True", TimeSpan.FromSeconds(20)), Dump());
        lock (_log) Assert.Single(_log, l => l == "[Season] Зима.");

        // A later joiner arrives in winter at the same hour.
        RunFor(5);
        var b = Join("Борис");
        // Its copy of the world starts on the network a moment after the scene loads.
        Assert.True(RunUntil(() => World(b)["dressed"] == "True", TimeSpan.FromSeconds(20)), Dump());
        RunFor(3);
        var wb = World(b);
        Assert.Equal("True", wb["winter"]);
        Assert.InRange(MathF.Abs(Hour(wb) - Clock.Hour), 0f, HourTolerance + 0.002f);
        Assert.InRange(MathF.Abs(Hour(World(a)) - Hour(World(b))), 0f, 2 * HourTolerance);
    }

    [Fact]
    public void The_river_ice_carries_a_walker_in_winter_and_the_shore_wall_stops_one_in_summer()
    {
        Host();
        var a = Join("Анна");
        // Facing north on the promenade, the walker backs south towards the river.
        ServerMove(a, new Vector3(12f, 1.5f, -108f));
        a.Send("hold S 7");
        RunFor(8);
        var summer = RemotePosition(a);
        Assert.True(summer.Z > -121.5f, "the shore wall stops a summer walker: " + summer);

        Season!.RequestToggle();
        Assert.True(RunUntil(() => World(a)["dressed"] == "True", TimeSpan.FromSeconds(20)), Dump());
        a.Send("hold S 5");
        RunFor(6);
        var winter = RemotePosition(a);
        Assert.True(winter.Z < -126f && winter.Y > -2.7f, "the walker is out on the ice: " + winter);
    }

    [Fact]
    public void A_player_out_of_the_world_returns_to_the_last_safe_point_until_they_leave()
    {
        Host();
        var a = Join("Анна");
        int id = RemoteId(a);
        var avatar = OwnAvatar(id)!;
        var bounds = GameObject.FindFirst<WorldBounds>()!;
        Assert.True(RunUntil(() => bounds.SafePoints.TryGet(id, out _), TimeSpan.FromSeconds(20)));
        bounds.SafePoints.TryGet(id, out var safe);
        int before = WorldBounds.Rescues;

        avatar.ServerTeleport(new Vector3(1200f, 5f, 0f), Quaternion.Identity);
        Assert.True(RunUntil(() => WorldBounds.Rescues > before, TimeSpan.FromSeconds(20)), Dump());
        Assert.True(RunUntil(() => Vector3.Distance(RemotePosition(a), safe) < 3f, TimeSpan.FromSeconds(20)), Dump());
        lock (_log)
            Assert.Contains(_log, l => l.StartsWith("[WorldBounds] Игрок #" + id + " вылетел за границы (", StringComparison.Ordinal) &&
                                       l.Contains("— возвращён в", StringComparison.Ordinal));

        a.Send("quit");
        Assert.True(RunUntil(() => !bounds.SafePoints.TryGet(id, out _), TimeSpan.FromSeconds(20)), Dump());
    }

    [Fact]
    public void A_door_opens_on_every_peer_for_a_remote_avatar()
    {
        Host();
        var a = Join("Анна");
        var b = Join("Борис");
        var door = GameObject.FindAll<AutoDoor>().Single(d => d.GameObject.Name == "AutoDoor_Grocery");
        Assert.Equal(0f, door.Fraction);
        ServerMove(a, new Vector3(47f, 1.5f, 0f));
        Assert.True(RunUntil(() => door.Fraction >= 1f, TimeSpan.FromSeconds(20)), Dump());
        Assert.True(RunUntil(() => World(b)["doors"].Contains("AutoDoor_Grocery:1.00", StringComparison.Ordinal), TimeSpan.FromSeconds(20)), Dump());
        // Anna's own peer opens it too, once her report catches up with the move.
        Assert.True(RunUntil(() => World(a)["doors"].Contains("AutoDoor_Grocery:1.00", StringComparison.Ordinal), TimeSpan.FromSeconds(20)), Dump());
        Assert.Contains("AutoDoor_Cinema:0.00", World(b)["doors"], StringComparison.Ordinal);
    }
}
