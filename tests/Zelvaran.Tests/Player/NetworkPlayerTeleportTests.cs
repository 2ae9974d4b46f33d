/*
 * Exercises the ways NetworkPlayer moves an avatar: direct teleports, the return to spawn, the
 * rescue from below the world and the restoring of a saved place. Tests begin with Enter, which
 * keeps an optional scene extra, starts the host, loads the world and returns the host's avatar;
 * Unowned adds a second avatar that stands in for a remote client's. Results are read from the
 * root position, the camera yaw, the returned decisions and the log. After Enter, game time moves
 * through Frames, StepUntil and WaitGame, so an assert placed directly after a call checks what
 * that call did on its own.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Player;

/// <summary>The avatar's teleports, return to spawn and fall rescue on a host with a floor at y = 0 and two spawn
/// markers at (0, 1, −30) and (10, 1, −30), both turned to yaw 90.</summary>
public class NetworkPlayerTeleportTests : HostTest
{
    private const string World = "TeleportWorld";
    private static readonly Vector3 Spawn0 = new(0f, 1f, -30f);
    /// <summary>
    /// The scene builder reads this when the scene loads, so it has to be set before LoadGlobal.
    /// </summary>
    private Action? _extra;

    /// <summary>
    /// Services, prefabs and the profile path are set up before a test starts the host.
    /// PathOverride keeps the profiles inside the data directory of the test.
    /// </summary>
    public NetworkPlayerTeleportTests()
    {
        NetworkPrefabs.EnsureRegistered(Manager);
        ServiceLocator.Register(new PlayerSession());
        PlayerProfileStore.PathOverride = Path.Combine(DataDir, "profiles.json");
        SceneRegistry.Register(World, _ =>
        {
            // A centre at -0.5 with a height of 1 puts the top at y = 0, and the edges lie 200 m
            // from the origin.
            Block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
            Marker(0);
            Marker(1);
            _extra?.Invoke();
            // The spawner comes last, so the floor, the markers and any extra obstacle exist
            // before it can place an avatar.
            new GameObject("Spawner").AddComponent<NetworkPlayerSpawner>().PlayerTemplate = NetworkPrefabs.Player;
        });
    }

    /// <summary>
    /// Builds a box around its centre, tilted by tiltX degrees. It has no Rigidbody, so the ground
    /// search accepts it as fixed ground unless a test adds one.
    /// </summary>
    private static BoxCollider Block(string name, Vector3 at, Vector3 size, float tiltX = 0f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.Rotation = MathEx.FromEuler(tiltX, 0f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    private NetworkPlayer Enter(Action? extra = null)
    {
        _extra = extra;
        StartHost();
        LoadGlobal(World);
        // Two frames, because the turn of the spawn marker reaches the camera a frame after the
        // avatar appears.
        Frames(2);
        return LocalConnection.FirstObject!.GetComponent<NetworkPlayer>()!;
    }

    /// <summary>An avatar on the server that no client owns: the server checks what is asked for it like a client's.</summary>
    private NetworkPlayer Unowned(Vector3 at)
    {
        var obj = Manager.Prefabs.Instantiate(NetworkPrefabs.Player, at, Quaternion.Identity)!;
        Assert.True(Manager.Server.Spawn(obj, null, SceneManager.GetSceneByName(World)));
        Frames();
        return obj.GetComponent<NetworkPlayer>()!;
    }

    /// <summary>Over the point, on the floor at y = 0 (the root rides about half the standing height above it).</summary>
    private static void AssertStandsAt(Vector3 point, NetworkPlayer p)
    {
        // The height of the point is ignored: X and Z must match within 2 cm, and the root must be
        // 0.8 to 2 m up. That suits places on or near the floor at y = 0, not targets below it.
        var root = p.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(root.X, root.Z)) < 0.02f,
            $"expected to stand over {point}, stands at {root}");
        Assert.InRange(root.Y, 0.8f, 2f);
    }

    /// <summary>
    /// Rounds up to whole frames of 0.02 s and adds one, so the wait does not end early: 1.05 s
    /// gives 53 + 1 = 54 frames.
    /// </summary>
    private void WaitGame(float seconds) => Frames((int)MathF.Ceiling(seconds / 0.02f) + 1);

    [Fact]
    public void The_spawn_turn_goes_to_the_camera_a_frame_later_the_root_stands_unrotated_and_body_sounds_are_added()
    {
        var p = Enter();
        Assert.Equal(Quaternion.Identity, p.Transform.Rotation);
        Assert.Equal(90f, p.GetComponent<PlayerCamera>()!.Yaw, 2);
        Assert.False(p.Ragdoll!.IsRemote);
        // Single also fails if the sounds component were added twice.
        var sounds = Assert.Single(p.GameObject.GetComponents<PlayerBodySounds>());
        Assert.Same(p.Ragdoll, sounds.Ragdoll);
        Assert.Same(p.GetComponent<PlayerMovement>(), sounds.Movement);
    }

    [Fact]
    public void The_crouch_is_read_from_the_snapshot_synchronization()
    {
        var p = Enter();
        var movement = p.GetComponent<PlayerMovement>()!;
        movement.ForceCrouchForTests = true;
        // The forced crouch needs some frames to take hold, so this steps until the movement
        // reports it before the avatar is asked.
        Assert.True(StepUntil(() => movement.IsCrouching, 3));
        Assert.True(p.IsCrouching);

        // Without the synchronization nothing reports a crouch.
        p.GetComponent<PlayerNetworkSync>()!.Destroy();
        Frames();
        // The movement is still forced to crouch here, so a false answer shows that IsCrouching
        // depends on the synchronization and not on PlayerMovement.
        Assert.False(p.IsCrouching);
    }

    [Fact]
    public void A_server_teleport_of_the_hosts_avatar_grounds_it_and_hands_the_turn_to_the_camera()
    {
        var p = Enter();
        // The target is where the feet go: its Y is 0, while the root ends up at least 0.8 m
        // higher.
        p.ServerTeleport(new Vector3(8f, 0f, 9f), MathEx.FromEuler(0f, 250f, 0f));
        AssertStandsAt(new Vector3(8f, 0f, 9f), p);
        Assert.Equal(Quaternion.Identity, p.Transform.Rotation);
        var camera = p.GetComponent<PlayerCamera>()!;
        // The pitch is expected at exactly 0 because only the yaw of the target rotation is passed
        // on; the yaw is rounded, as it went through a quaternion.
        Assert.Equal((250f, 0f), (MathF.Round(camera.Yaw, 2), camera.Pitch));

        // Nothing of a non-finite target reaches the body.
        p.ServerTeleport(new Vector3(float.NaN, 0f, 0f), Quaternion.Identity);
        AssertStandsAt(new Vector3(8f, 0f, 9f), p);
    }

    [Fact]
    public void A_knocked_down_avatar_is_teleported_in_the_same_frame_standing()
    {
        var p = Enter();
        p.Ragdoll!.Knockdown(Vector3.Zero);
        Assert.True(p.Ragdoll.IsDown);
        Assert.Equal(1, p.Falls);

        // No frame is stepped between this call and the asserts, so ServerTeleport itself must end
        // the knock-down before it places the body.
        p.ServerTeleport(new Vector3(-6f, 0f, 4f), Quaternion.Identity);

        Assert.False(p.Ragdoll.IsDown);
        AssertStandsAt(new Vector3(-6f, 0f, 4f), p);
    }

    [Fact]
    public void A_seated_avatar_is_unseated_on_the_server_and_stood_up_at_the_target()
    {
        var p = Enter();
        var seat = p.GetComponent<PlayerSeat>()!;
        var sync = p.GetComponent<PlayerNetworkSync>()!;
        // The seated state is checked on the synchronization further down, so the seat needs this
        // link before it is occupied.
        seat.Sync = sync;
        var bench = new GameObject("SitPoint").Transform;
        bench.Position = new Vector3(3f, 0.5f, 3f);
        seat.SitPoseLocal(bench);
        seat.ServerSetSeated(true);
        // Sitting makes the body kinematic. The teleport has to undo that and leave the capsule
        // enabled, or the avatar would neither fall nor collide at the target.
        Assert.True(p.GetComponent<Rigidbody>()!.IsKinematic);

        p.ServerTeleport(new Vector3(12f, 0f, 12f), Quaternion.Identity);

        Assert.False(seat.IsSeated);
        Assert.False(sync.ServerSeated);
        Assert.False(p.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(p.GetComponent<CapsuleCollider>()!.Enabled);
        AssertStandsAt(new Vector3(12f, 0f, 12f), p);

        // On the server a client's avatar shown in a car seat leaves it.
        var other = Unowned(new Vector3(20f, 0.9f, 0f));
        var otherSeat = other.GetComponent<PlayerSeat>()!;
        otherSeat.Sync = other.GetComponent<PlayerNetworkSync>();
        otherSeat.SetRemoteVehicleSeat(bench);
        otherSeat.ServerSetSeated(true);
        other.ServerTeleport(new Vector3(30f, 0f, 0f), Quaternion.Identity);
        Assert.False(otherSeat.IsSeated);
        Assert.False(other.GetComponent<PlayerNetworkSync>()!.ServerSeated);
    }

    [Fact]
    public void The_return_to_spawn_takes_the_spawn_point_and_then_tries_outwards_in_a_sunflower()
    {
        var p = Enter();
        p.ReturnToSpawn(networked: true);
        AssertStandsAt(Spawn0, p);

        // Another avatar standing on the spawn point sends the next one to candidate 1.
        p.ServerTeleport(new Vector3(40f, 0f, 0f), Quaternion.Identity);
        // The height is 1 - 0.1 = 0.9, the root height of a standing avatar, so the blocker fills
        // the room that candidate 0 needs.
        Unowned(Spawn0 + new Vector3(0f, -0.1f, 0f));
        p.ReturnToSpawn(networked: true);
        AssertStandsAt(SpawnSpotSearch.Candidate(Spawn0, 1), p);
    }

    /// <summary>
    /// Pairs a tilt in degrees with the index of the candidate that should win: a flat plate leaves
    /// the spawn point usable, while 50 degrees is over the limit and moves the search on to
    /// candidate 1.
    /// </summary>
    public static IEnumerable<object[]> Slopes() => new[]
    {
        new object[] { 0f, 0 },
        new object[] { 50f, 1 },
    };

    [Theory]
    [MemberData(nameof(Slopes))]
    public void A_surface_steeper_than_the_slope_limit_rejects_its_candidate(float tilt, int candidate)
    {
        // A small plate right on the spawn point, clear of candidate 1.
        var p = Enter(() => Block("Plate", new Vector3(0f, 0.3f, -30f), new Vector3(1f, 0.1f, 1f), tilt));
        p.ReturnToSpawn(networked: true);
        var expected = SpawnSpotSearch.Candidate(Spawn0, candidate);
        var root = p.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Z), new Vector2(root.X, root.Z)) < 0.02f,
            $"expected candidate {candidate} at {expected}, stands at {root}");
    }

    [Fact]
    public void Return_requests_within_the_cooldown_are_refused_by_the_owner_and_by_the_server()
    {
        var p = Enter();
        // One second keeps the wait below short. The config is replaced before the first request,
        // so both cooldowns are measured with it.
        p.GetComponent<PlayerMovement>()!.Config = new PlayerMovementConfig { UnstuckCooldown = 1f };
        var away = new Vector3(40f, 0f, 0f);
        Assert.True(p.CanReturnToSpawn);

        p.RequestReturnToSpawn();
        // The owner's request travels to the server and the result comes back, which takes frames,
        // unlike the direct server call further down.
        Frames(2);
        AssertStandsAt(Spawn0, p);
        Assert.False(p.CanReturnToSpawn);

        // A refused return can be told from a granted one only if the avatar stands somewhere
        // other than the spawn point.
        p.ServerTeleport(away, Quaternion.Identity);
        p.RequestReturnToSpawn();
        Frames(2);
        AssertStandsAt(away, p);

        // A client that skips its own cooldown meets the server's.
        p.ServerReturnToSpawnRequest();
        AssertStandsAt(away, p);

        // Slightly longer than the 1 s cooldown, so the owner's check and the server's are both
        // open again.
        WaitGame(1.05f);
        Assert.True(p.CanReturnToSpawn);
        p.ServerReturnToSpawnRequest();
        AssertStandsAt(Spawn0, p);
    }

    [Fact]
    public void Without_a_free_spot_the_return_changes_nothing()
    {
        // Walls fill every candidate around the spawn point.
        var p = Enter(() => Block("Bunker", new Vector3(0f, 3f, -30f), new Vector3(14f, 6f, 14f)));
        var away = new Vector3(40f, 0f, 0f);
        p.ServerTeleport(away, Quaternion.Identity);
        // The 14 m wide block reaches from the floor to 6 m, so the search ends empty-handed. The
        // avatar must then keep its place instead of being put into a blocked spot.
        p.ReturnToSpawn(networked: true);
        AssertStandsAt(away, p);
    }

    [Fact]
    public void The_rescue_height_follows_a_teleport_below_the_floor_and_resets_above_it()
    {
        var p = Enter();
        var body = p.GetComponent<Rigidbody>()!;
        p.ServerTeleport(new Vector3(50f, -30f, 50f), Quaternion.Identity);
        // On the owner the offset is the height of the root after the teleport, about one metre
        // above the target of -30.
        float offset = p.RescueFloorOffset;
        Assert.Equal(p.Transform.Position.Y, offset, 3);
        Assert.InRange(offset, -30f, -29f);
        // The fall is judged against the configured height plus the offset, so an avatar sent
        // below the floor on purpose is not pulled back at once.
        float rescueAt = new PlayerMovementConfig().FallRescueHeight + offset;

        // A kinematic body is not moved by gravity, so the heights set below stay exact while
        // frames pass.
        body.IsKinematic = true;
        body.Teleport(new Vector3(50f, -100f, 50f), Quaternion.Identity);
        Frames(3);
        Assert.Equal(-100f, p.Transform.Position.Y, 3);
        Assert.DoesNotContain(Logged, l => l.Text.StartsWith("[Player] Провалился ниже мира", StringComparison.Ordinal));

        // A tenth of a metre under the shifted height is enough to trigger the rescue.
        body.Teleport(new Vector3(50f, rescueAt - 0.1f, 50f), Quaternion.Identity);
        Frames(3);
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text.StartsWith(
            "[Player] Провалился ниже мира (50.00, ", StringComparison.Ordinal) && l.Text.EndsWith(
            " — возвращаю на (0.00, 1.00, 0.00).", StringComparison.Ordinal));
        AssertStandsAt(new Vector3(0f, 0.1f, 0f), p);
        // Landing above the floor clears the offset on the owner and on the server; a leftover one
        // would delay the next rescue.
        Assert.Equal(0f, p.RescueFloorOffset);
        Assert.Equal(0f, p.ServerRescueFloorOffset);
    }

    [Fact]
    public void The_server_rescues_a_client_avatar_only_from_below_the_world_once_per_cooldown_and_back_to_a_seen_floor()
    {
        Enter();
        var standing = new Vector3(20f, 0.9f, 5f);
        var other = Unowned(standing);
        var body = other.GetComponent<Rigidbody>()!;
        Frames(2);
        // The server keeps its own trail of places where it saw the avatar grounded, and a rescue
        // teleports to a claimed place only if the trail has it nearby. The frames above let it
        // record this one.
        Assert.True(other.ServerGroundedTrail.IsNear(standing, 0.01f));

        // Still standing: the request waits for the fall to show, then is dropped.
        Assert.Equal(RescueDecision.Waiting, other.ServerRescueRequest(standing));
        // The first request is still waiting, so another one is refused instead of queued.
        Assert.Equal(RescueDecision.Refused, other.ServerRescueRequest(standing));
        WaitGame(NetworkPlayer.RescueConfirmWindow + 0.1f);
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text.Contains("просил спасения из-под мира", StringComparison.Ordinal));

        body.Teleport(new Vector3(20f, -95f, 5f), Quaternion.Identity);
        Frames();
        // A target that is not finite is refused without starting the cooldown, as the next
        // request is served in the same frame.
        Assert.Equal(RescueDecision.Refused, other.ServerRescueRequest(new Vector3(float.NaN, 0f, 0f)));
        // One metre from the recorded place still counts as near it.
        Assert.Equal(RescueDecision.Teleported, other.ServerRescueRequest(standing + new Vector3(1f, 0f, 0f)));
        // The rescue just granted started the cooldown, so even a valid place is refused now.
        Assert.Equal(RescueDecision.Refused, other.ServerRescueRequest(standing));

        // Somewhere the server never saw it stand: the spawn search picks the spot instead.
        WaitGame(NetworkPlayer.RescueCooldown);
        Assert.Equal(RescueDecision.ReturnedToSpawn, other.ServerRescueRequest(new Vector3(150f, 1f, 150f)));

        // A request that overtook the fall is served once the position shows it.
        WaitGame(NetworkPlayer.RescueCooldown);
        body.Teleport(standing, Quaternion.Identity);
        Frames();
        Assert.Equal(RescueDecision.Waiting, other.ServerRescueRequest(standing));
        body.Teleport(new Vector3(20f, -95f, 5f), Quaternion.Identity);
        Frames();
        // The waiting request was served during the frame above and started the cooldown, hence
        // the refusal.
        Assert.Equal(RescueDecision.Refused, other.ServerRescueRequest(standing));
        WaitGame(NetworkPlayer.RescueConfirmWindow + 0.1f);
        // The log still holds just the warning from the first dropped request, which proves that
        // the later one was served and did not expire.
        Assert.Single(Logged, l => l.Text.Contains("просил спасения из-под мира", StringComparison.Ordinal));
    }

    [Fact]
    public void The_server_lowers_its_rescue_height_after_sending_a_client_below_the_floor()
    {
        Enter();
        var other = Unowned(new Vector3(20f, 0.9f, 5f));
        var body = other.GetComponent<Rigidbody>()!;
        other.ServerTeleport(new Vector3(20f, -30f, 5f), Quaternion.Identity);
        // The server records the height of the target itself, exactly -30, while the owner's
        // offset is taken from the root.
        Assert.Equal(-30f, other.ServerRescueFloorOffset);

        body.Teleport(new Vector3(20f, -100f, 5f), Quaternion.Identity);
        Frames();
        // In the test above -95 was deep enough for a rescue. With the offset of -30 even -100 is
        // not, so the request waits.
        Assert.Equal(RescueDecision.Waiting, other.ServerRescueRequest(new Vector3(20f, 0.9f, 5f)));
    }

    [Fact]
    public void Only_the_hosts_own_knock_down_counts_here_a_clients_fall_comes_from_its_snapshot()
    {
        var p = Enter();
        var other = Unowned(new Vector3(20f, 0.9f, 5f));
        Assert.True(other.Ragdoll!.IsRemote);

        // A remote ragdoll going down here leaves Falls at 0. The count for such an avatar arrives
        // through ServerCountFall, so the same fall is not counted twice.
        other.Ragdoll.Knockdown(Vector3.Zero);
        Assert.Equal(0, other.Falls);
        other.ServerCountFall();
        Assert.Equal(1, other.Falls);

        p.Ragdoll!.Knockdown(Vector3.Zero);
        Assert.Equal(1, p.Falls);
    }

    [Fact]
    public void A_stored_place_is_restored_on_a_safe_spot_with_its_turn()
    {
        // The profile has to be stored before Enter, because the avatar looks it up while it
        // joins.
        PlayerProfileStore.Put(new PlayerProfile
        {
            Id = PlayerIdentity.Current, Falls = 2, Scene = World, Position = new Vector3(6f, 0.9f, 7f), Yaw = 135f,
            SavedAtUtc = DateTime.UtcNow,
        });
        PlayerNameStore.Save("Вера");

        var p = Enter();

        AssertStandsAt(new Vector3(6f, 0f, 7f), p);
        Assert.Equal(135f, p.GetComponent<PlayerCamera>()!.Yaw, 2);
        Assert.Equal(2, p.Falls);
        Assert.True(WasLogged("[Net] Сервер: «Вера» вернулся — ставлю на прежнее место (6.00, 0.90, 7.00).", LogKind.Log));
    }

    [Fact]
    public void The_players_facing_is_saved_with_the_place_and_comes_back_with_it()
    {
        var p = Enter();
        var camera = p.GetComponent<PlayerCamera>()!;
        p.TeleportLocal(new Vector3(6f, 0.9f, 7f), MathEx.FromEuler(0f, 140f, 0f));
        Frames(2);
        Assert.Equal(140f, camera.Yaw, 2);
        p.SaveProfile();
        // Reset stands between saving and reading, so the yaw checked next must have survived it.
        PlayerProfileStore.Reset();
        Assert.True(PlayerProfileStore.TryGet(PlayerIdentity.Current, out var saved));
        Assert.Equal(140f, saved!.Yaw, 2);

        // Turned and sent elsewhere, the player comes back to the place facing the way he faced.
        p.TeleportLocal(Spawn0, Quaternion.Identity);
        Frames(2);
        Assert.Equal(0f, camera.Yaw, 2);
        p.RestoreProfile(PlayerIdentity.Current);
        Frames(2);
        AssertStandsAt(new Vector3(6f, 0f, 7f), p);
        Assert.Equal(140f, camera.Yaw, 2);

        // A client's facing is the one its snapshots report: the server's copy of its camera never turns.
        const string clientId = "guid:0123456789abcdef0123456789abcdef";
        var other = Unowned(new Vector3(-6f, 1f, 7f));
        // The first value is the yaw. The camera of this avatar stays as it was, so 140 in the
        // profile can come only from the snapshot.
        var snapshot = new PlayerSnapshot(140f, 0f, 0f, true, false, false, 0, false, false, other.Transform.Position,
            Quaternion.Identity);
        Assert.True(other.GetComponent<PlayerNetworkSync>()!.ServerAcceptSnapshot(ref snapshot, 0, 0));
        // SaveProfile takes no id, so restoring first is what ties the avatar to clientId, even
        // though nothing is stored under it yet.
        other.RestoreProfile(clientId);
        other.SaveProfile();
        Assert.True(PlayerProfileStore.TryGet(clientId, out saved));
        Assert.Equal(140f, saved!.Yaw, 2);
    }

    /// <summary>
    /// Pairs a stored place with the name of the obstacle to build there; null builds none.
    /// </summary>
    public static IEnumerable<object[]> UnsafePlaces() => new[]
    {
        // Over nothing: the floor ends at 200 m.
        new object[] { new Vector3(300f, 5f, 300f), null! },
        // Inside a pillar.
        new object[] { new Vector3(-20f, 0.9f, 10f), "Pillar" },
        // On a loose body, not fixed ground.
        new object[] { new Vector3(-40f, 1.4f, 10f), "Crate" },
    };

    [Theory]
    [MemberData(nameof(UnsafePlaces))]
    public void An_unsafe_stored_place_sends_the_player_to_a_spawn_spot(Vector3 place, string? obstacle)
    {
        PlayerProfileStore.Put(new PlayerProfile
        {
            Id = PlayerIdentity.Current, Scene = World, Position = place, SavedAtUtc = DateTime.UtcNow,
        });

        var p = Enter(() =>
        {
            // The pillar fills the height from 0 to 4 m, so the stored 0.9 m lies inside it.
            if (obstacle == "Pillar") Block("Pillar", new Vector3(-20f, 2f, 10f), new Vector3(2f, 4f, 2f));
            if (obstacle == "Crate")
            {
                var crate = Block("Crate", new Vector3(-40f, 0.25f, 10f), new Vector3(1f, 0.5f, 1f));
                // The top of the crate is at 0.5 m, so 1.4 m is a normal standing height on it.
                // What rules the place out is the Rigidbody, even a kinematic one.
                crate.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
            }
        });

        Assert.True(WasLogged(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "[Net] Сохранённое место ({0:F2}, {1:F2}, {2:F2}) недоступно — возвращаю игрока на безопасный спавн.",
            place.X, place.Y, place.Z), LogKind.Warning));
        AssertStandsAt(Spawn0, p);
    }

    [Fact]
    public void A_safe_profile_position_needs_fixed_walkable_ground_and_room_to_stand()
    {
        var p = Enter(() => Block("Ramp", new Vector3(-60f, 0.5f, 10f), new Vector3(4f, 0.2f, 4f), 50f));
        Assert.True(p.TryFindSafeProfilePosition(new Vector3(30f, 0.9f, 30f), out var foot));
        // The foot point is the floor hit raised by twice the contact offset, which keeps the
        // capsule from starting in contact with the ground.
        Assert.True(Vector3.Distance(new Vector3(30f, 2f * Physics.DefaultContactOffset, 30f), foot) < 1e-4f, foot.ToString());
        // There is ground under this point, but at 50 degrees it is too steep to stand on.
        Assert.False(p.TryFindSafeProfilePosition(new Vector3(-60f, 1.2f, 10f), out _));
        // This point is already under the floor, so a search downwards finds nothing.
        Assert.False(p.TryFindSafeProfilePosition(new Vector3(30f, -2f, 30f), out _));
        Assert.False(p.TryFindSafeProfilePosition(new Vector3(float.NaN, 1f, 0f), out _));
        // The search ray reaches only a little below the feet.
        Assert.False(p.TryFindSafeProfilePosition(new Vector3(30f, 3f, 30f), out _));
    }
}
