/*
 * Checks the audience reactions on a host, from the server's decision on a request to the tomato
 * and splat that appear in the scene. The constructor registers a small world whose builder fills
 * the shared fields, so they stay null until Enter has loaded it. Enter starts the host and
 * normally seats the local player, and Played then sends a request straight to the server handler
 * and watches the counter of played reactions. Time moves in fixed steps of 0.02 s, which the
 * cooldown and release checks rely on.
 */
using System.Numerics;
using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Cinema;

/// <summary>The reactions on a host: its avatar spawns at (0, 1, −30) beside a one-seat row, and the picture, a
/// 16 × 9 quad, hangs 10 m north of the seat facing it.</summary>
public class CinemaReactionsTests : HostTest
{
    private const string World = "ReactionsWorld";
    private static readonly Vector3 SeatAt = new(1.5f, 0.5f, -30f);
    private static readonly Vector3 PictureAt = new(1.5f, 4f, -20f);
    private SeatingArea? _area;
    private CinemaReactions? _reactions;
    private Transform? _picture;

    public CinemaReactionsTests()
    {
        NetworkPrefabs.EnsureRegistered(Manager);
        ServiceLocator.Register(new PlayerSession());
        PlayerProfileStore.PathOverride = Path.Combine(DataDir, "profiles.json");
        InputSystem.AddVirtualKeyboard();
        SceneRegistry.Register(World, _ =>
        {
            var floor = new GameObject("Floor");
            // The box is 1 m thick and centred at −0.5, which puts its top at y = 0.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            Marker(0);
            var row = new GameObject("Row");
            row.Transform.Position = SeatAt;
            row.AddComponent<NetworkObject>();
            _area = row.AddComponent<SeatingArea>();
            var exit = new GameObject("Exit");
            exit.Transform.SetParent(row.Transform, false);
            exit.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.6f);
            row.AddComponent<SeatSpot>().Configure(_area, 0, row.Transform, exit.Transform);
            // Spots are collected after the seat has been configured; Enter later waits for a seat
            // count of exactly one.
            _area.CollectSpots();
            var hall = new GameObject("Hall");
            hall.AddComponent<NetworkObject>();
            var quad = Primitives.Create(PrimitiveType.Quad, null, "Picture");
            quad.Transform.SetParent(hall.Transform, false);
            quad.Transform.Position = PictureAt;
            // The picture's forward points away from the audience, as the cinema's does.
            quad.Transform.LocalScale = new Vector3(16f, 9f, 1f);
            _picture = quad.Transform;
            _reactions = hall.AddComponent<CinemaReactions>();
            _reactions.Configure(_area, _picture, new Material(Shader.Lit, "Tomato"), new Material(Shader.Sprite, "Splat"));
            new GameObject("Spawner").AddComponent<NetworkPlayerSpawner>().PlayerTemplate = NetworkPrefabs.Player;
        });
    }

    public override void Dispose()
    {
        Manager.Client.StopConnection();
        Manager.Server.StopConnection(true);
        base.Dispose();
    }

    /// <summary>
    /// Waits for everything a request depends on: a spawned area with its one seat free (−1 means
    /// no occupant), reactions ready on the client, and a player object for the local connection.
    /// With sit left true it also takes seat 0 and waits until the client sees itself seated.
    /// </summary>
    private NetworkPlayer Enter(bool sit = true)
    {
        StartHost();
        LoadGlobal(World);
        Assert.True(StepUntil(() => _area!.IsNetworkSpawned && _area.SeatCount == 1 && _area.OccupantOf(0) == -1 &&
                                    _reactions!.IsClientInitialized && LocalConnection.FirstObject != null));
        var player = LocalConnection.FirstObject!.GetComponent<NetworkPlayer>()!;
        if (sit)
        {
            _area!.RequestSit(0);
            Assert.True(StepUntil(() => _area.HasLocalOccupant));
        }
        return player;
    }

    /// <summary>
    /// Makes a second client without a socket by reporting a connection to the server. The
    /// transport id doubles as the port, and the colon in the suffix keeps 411 from matching an
    /// address that ends in 9411.
    /// </summary>
    private NetworkConnection Remote(int transportId)
    {
        Manager.Server.OnRemoteConnected(transportId, "127.0.0.1:" + transportId);
        var remote = Manager.Server.Clients.Values.Single(c => !c.IsLocalClient && c.Address.EndsWith(":" + transportId, StringComparison.Ordinal));
        remote.IsActive = true;
        return remote;
    }

    /// <summary>
    /// Turns seconds into whole frames of 0.02 s. Rounding matters because a float division may
    /// land just under the whole number: 0.42 s has to give 21 frames, not 20.
    /// </summary>
    private void Seconds(float seconds) => Frames((int)MathF.Round(seconds / 0.02f));

    /// <summary>Whether one request reached every observer within a few frames.</summary>
    private bool Played(int kind, Vector3 target, NetworkConnection? caller = null)
    {
        // The counter is compared with its value before the call, so earlier reactions don't
        // matter. The four frames cost 0.08 s, which callers that measure time must subtract.
        int before = _reactions!.ReactionsPlayed;
        _reactions.OnServerReact(kind, target, caller ?? LocalConnection);
        Frames(4);
        return _reactions.ReactionsPlayed > before;
    }

    /// <summary>
    /// Offsets are added to the picture's centre. Kinds 0 to 2 pass while −1 and 3 fail, and a
    /// target 11.9 m above passes while one 12.5 m to the side fails. The infinite pair has
    /// opposite signs, so adding its parts gives NaN. 1e30 is finite, but its square overflows a
    /// float to infinity.
    /// </summary>
    public static TheoryData<int, float, float, float, bool> Requests => new()
    {
        { 0, 0f, 0f, 0f, true },
        { 1, 2f, -1f, 0f, true },
        { 2, -7f, 4f, 0f, true },
        { 3, 0f, 0f, 0f, false },
        { -1, 0f, 0f, 0f, false },
        { 0, 12.5f, 0f, 0f, false },
        { 0, 0f, 11.9f, 0f, true },
        { 0, float.NaN, 0f, 0f, false },
        { 0, float.PositiveInfinity, 0f, 0f, false },
        { 0, float.PositiveInfinity, float.NegativeInfinity, 0f, false },
        { 0, 1e30f, 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_seated_viewers_request_is_checked_for_its_kind_and_a_finite_target_near_the_screen(int kind, float dx, float dy, float dz, bool played)
    {
        Enter();
        Assert.Equal(played, Played(kind, PictureAt + new Vector3(dx, dy, dz)));
    }

    [Fact]
    public void A_standing_players_request_and_a_repeat_within_the_cooldown_change_nothing_and_one_after_it_passes()
    {
        Enter();
        var stranger = Remote(9411);
        Assert.False(Played(0, PictureAt, stranger));
        // The refused stranger must leave no entry in the gate either, so a request from someone
        // without a seat costs no state.
        Assert.False(_reactions!.Gate.Knows(stranger.ClientId));

        Assert.True(Played(1, PictureAt));
        // Played has already used 4 frames and this adds 21, so the repeat comes 0.5 s after the
        // first request and is still too early.
        Seconds(0.5f - 0.08f);
        Assert.False(Played(1, PictureAt));
        // Four frames of the refused call and 12 more bring the third request to 0.82 s after the
        // first but just 0.32 s after the refused one. It passes, so a refusal does not start the
        // cooldown again.
        Seconds(0.3f - 0.08f + 0.02f);
        Assert.True(Played(1, PictureAt));
    }

    [Fact]
    public void A_tomato_plays_the_throw_on_the_throwers_avatar_flies_from_his_hand_and_splats_on_the_picture()
    {
        var player = Enter();
        var gestures = player.GetComponentInChildren<IGestureTarget>()!;
        var target = PictureAt + new Vector3(1f, 1f, 0f);
        Assert.True(Played(GestureKinds.Throw, target));
        Assert.True(gestures.IsGesturing);
        // The gesture is already running here, while the tomato appears later, when the hand lets
        // go.
        Assert.True(StepUntil(() => GameObject.Find(TomatoSplats.TomatoName) != null));
        var tomato = GameObject.Find(TomatoSplats.TomatoName)!;
        Assert.True(Vector3.Distance(tomato.Transform.Position, gestures.HandPosition) < 1.5f);
        Assert.Null(tomato.GetComponent<Collider>());
        Assert.True(StepUntil(() => _reactions!.SplatsMade == 1));
        Assert.False(EngineObject.IsAlive(tomato));
        var splat = GameObject.Find(TomatoSplats.SplatName)!;
        Assert.Same(_picture, splat.Transform.Parent);
        // The picture's forward points away from the audience, so subtracting it lifts the splat
        // off the surface towards the seats.
        Assert.True(Vector3.Distance(target - _picture!.Forward * TomatoSplats.SplatLift, splat.Transform.Position) < 1e-3f);
        Assert.Equal(1, _reactions!.LiveSplats);
    }

    [Fact]
    public void A_thrower_whose_avatar_is_not_found_still_throws_from_four_metres_before_the_target()
    {
        Enter(sit: false);
        var splats = _reactions!.Splats;
        var target = PictureAt;
        // Throw is called on the splats directly, past the server's check for a seat, which is why
        // the player may stay standing. Null stands for an avatar that was not found.
        splats.Throw(null, target);
        float waited = 0f;
        while (GameObject.Find(TomatoSplats.TomatoName) == null && waited < 1f)
        {
            Frames(1);
            waited += 0.02f;
        }
        // Even without an avatar the release waits for the usual moment of the gesture; the
        // margins allow for 0.02 s steps.
        Assert.InRange(waited, GestureKinds.ThrowReleaseSeconds - 0.03f, GestureKinds.ThrowReleaseSeconds + 0.05f);
        var start = target - _reactions.Transform.Forward * TomatoSplats.StartBehind;
        Assert.True(Vector3.Distance(start, GameObject.Find(TomatoSplats.TomatoName)!.Transform.Position) < 1e-3f);
        Assert.True(StepUntil(() => splats.SplatsMade == 1, 3));
        Assert.Equal(1, splats.LiveSplats);
    }
}
