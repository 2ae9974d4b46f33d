/*
 * Covers what an avatar does besides moving: taking its local or remote form, getting a unique
 * name, binding a player id to a client, keeping a profile, counting falls and spectating.
 * EnterAsHost starts a host, loads a world with two spawn markers and returns its avatar, whose
 * first name request has been served by then. Unowned adds a second avatar that competes for names
 * and ids. Results show on the avatar, in the shared PlayerSession list, in PlayerProfileStore and
 * in the log. Name requests are rate limited, so tests wait out NameRequestInterval where a
 * request must take effect at once.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Player;

public class NetworkPlayerTests : HostTest
{
    private const string World = "PlayerWorld";
    /// <summary>
    /// Registered as a service, so the avatars fill the same list that the tests read.
    /// </summary>
    private readonly PlayerSession _session = new();

    /// <summary>
    /// The world has markers but no floor, so an avatar that is not kinematic falls while frames
    /// pass.
    /// </summary>
    public NetworkPlayerTests()
    {
        NetworkPrefabs.EnsureRegistered(Manager);
        ServiceLocator.Register(_session);
        PlayerProfileStore.PathOverride = Path.Combine(DataDir, "profiles.json");
        SceneRegistry.Register(World, _ =>
        {
            Marker(0);
            Marker(1);
            new GameObject("Spawner").AddComponent<NetworkPlayerSpawner>().PlayerTemplate = NetworkPrefabs.Player;
        });
    }

    /// <summary>
    /// Looked up on each use, because a reconnecting client gets a new avatar and an old reference
    /// would point to a destroyed one.
    /// </summary>
    private NetworkPlayer HostAvatar => LocalConnection.FirstObject!.GetComponent<NetworkPlayer>()!;

    private NetworkPlayer EnterAsHost(string? storedName = null)
    {
        // The name is saved before the host starts, because the avatar introduces itself with the
        // stored one as it joins.
        if (storedName != null) PlayerNameStore.Save(storedName);
        StartHost();
        LoadGlobal(World);
        return HostAvatar;
    }

    /// <summary>A second avatar on the server that nobody owns: its name and id are judged against the host's.</summary>
    private NetworkPlayer Unowned()
    {
        var obj = Manager.Prefabs.Instantiate(NetworkPrefabs.Player, new Vector3(5f, 1f, 0f), Quaternion.Identity)!;
        Assert.True(Manager.Server.Spawn(obj, null, SceneManager.GetSceneByName(World)));
        return obj.GetComponent<NetworkPlayer>()!;
    }

    /// <summary>
    /// Rounds up to whole frames of 0.02 s and adds one, so that an interval has passed for certain
    /// when this returns.
    /// </summary>
    private void WaitUnscaled(float seconds) => Frames((int)MathF.Ceiling(seconds / 0.02f) + 1);

    [Fact]
    public void The_hosts_avatar_takes_its_local_form_introduces_itself_and_joins_the_session_list()
    {
        // Outer blanks are trimmed and the inner run of blanks and a tab becomes one blank, giving
        // «Анна Ли».
        var p = EnterAsHost("  Анна \t Ли  ");

        Assert.True(p.IsLocal);
        Assert.Equal(NetworkPlayer.LocalName, p.GameObject.Name);
        Assert.False(p.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(0, p.ClientId);
        Assert.Equal("Анна Ли", p.PlayerName);
        Assert.True(WasLogged("[Net] Сервер: игрок клиента #0 — «Анна Ли».", LogKind.Log));
        Assert.True(NetworkPlayer.TryFind(0, out var found));
        Assert.Same(p, found);
        Assert.True(PlayerAvatars.TryFind(0, out var avatar));
        Assert.Same(p, avatar);

        var entry = Assert.Single(_session.Players);
        Assert.Equal((0, "Анна Ли", true), (entry.ClientId, entry.Name, entry.IsLocal));
        // Joining also binds the player id to client 0; later claims to the same id are judged
        // against this entry.
        Assert.True(NetworkPlayer.IsBound(PlayerIdentity.Current, out int bound));
        Assert.Equal(0, bound);
        Assert.Equal(PlayerIdentity.Current, p.ProfileId);
    }

    [Fact]
    public void A_leaving_client_leaves_the_lookup_and_the_list()
    {
        var p = EnterAsHost();
        Assert.Equal(PlayerNameRules.DefaultName, p.PlayerName);
        // Only the client half of the host stops. The server keeps running, so the clean-up has to
        // come from the client leaving.
        Manager.Client.StopConnection();
        Frames();

        Assert.False(NetworkPlayer.TryFind(0, out _));
        Assert.Empty(_session.Players);
        Assert.False(EngineObject.IsAlive(p));
    }

    [Fact]
    public void The_lookup_refuses_a_destroyed_avatar_whose_entry_is_still_held()
    {
        var p = EnterAsHost();
        p.Destroy();
        Frames();
        // The network object is still initialized, so nothing has removed the entry. TryFind must
        // therefore check that the avatar it holds is alive.
        Assert.True(LocalConnection.FirstObject!.IsClientInitialized);
        Assert.False(NetworkPlayer.TryFind(0, out var none));
        Assert.Null(none);
    }

    [Fact]
    public void Names_are_made_unique_against_the_other_avatars_but_not_against_the_own()
    {
        var host = EnterAsHost("Ива");
        var other = Unowned();

        // The comparison ignores case, so «ИВА» collides with the host's «Ива» and gets the number
        // 2, keeping its own spelling.
        other.RequestNameForTests("ИВА", "guid:0123456789abcdef0123456789abcdef");
        Assert.Equal("ИВА 2", other.PlayerName);
        // This comes within the interval of the previous request, so it waits and is served during
        // the frames below; an empty name then turns into «Игрок».
        other.RequestNameForTests("", "x");
        WaitUnscaled(NetworkPlayer.NameRequestInterval);
        Assert.Equal("Игрок", other.PlayerName);

        // The host renaming itself to its own name keeps it.
        WaitUnscaled(NetworkPlayer.NameRequestInterval);
        host.RequestNameForTests("Ива", PlayerIdentity.Current);
        Assert.Equal("Ива", host.PlayerName);
    }

    [Fact]
    public void Name_requests_are_served_once_per_interval_and_the_latest_waiting_one_wins()
    {
        var p = EnterAsHost("Первый");
        Logged.Clear();
        // The request made on entry has just been served, so all fifty fall into its interval.
        // They overwrite one another, and number 49 is left.
        for (int i = 0; i < 50; i++) p.RequestNameForTests("Спам " + i, PlayerIdentity.Current);
        Assert.Equal("Первый", p.PlayerName);

        WaitUnscaled(NetworkPlayer.NameRequestInterval);

        Assert.Equal("Спам 49", p.PlayerName);
        // The log was cleared before the burst, so a single line means that one rename was carried
        // out and not fifty.
        Assert.Single(Logged, l => l.Text.StartsWith("[Net] Сервер: игрок клиента #0", StringComparison.Ordinal));

        // A request some seconds after the last one renames at once.
        WaitUnscaled(NetworkPlayer.NameRequestInterval);
        p.RequestNameForTests("Второй", PlayerIdentity.Current);
        Assert.Equal("Второй", p.PlayerName);
    }

    /// <summary>
    /// Pairs an id with the check result that the warning has to name.
    /// </summary>
    public static IEnumerable<object[]> RefusedIds() => new[]
    {
        new object[] { "guid:has blank", "Invalid" },
        new object[] { new string('a', 65), "Invalid" },
        new object[] { "", "Invalid" },
        // A platform id cannot be vouched for over the direct route.
        new object[] { "steam:76561198000000001", "SteamMismatch" },
    };

    [Theory]
    [MemberData(nameof(RefusedIds))]
    public void Refused_ids_keep_the_name_but_get_no_profile(string id, string result)
    {
        var p = EnterAsHost();
        // Four falls are stored under the platform id, so a count of 0 further down shows that
        // this profile was not handed out.
        PlayerProfileStore.Put(new PlayerProfile { Id = "steam:76561198000000001", Falls = 4, SavedAtUtc = DateTime.UtcNow });
        // Without this wait the request would be held back behind the one made on entry, and the
        // asserts would see the old name.
        WaitUnscaled(NetworkPlayer.NameRequestInterval);
        Logged.Clear();

        p.RequestNameForTests("Гость", id);

        Assert.Equal("Гость", p.PlayerName);
        // The id accepted on entry is given up as well, so the avatar no longer has a profile to
        // save to.
        Assert.Null(p.ProfileId);
        Assert.Equal(0, p.Falls);
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text.StartsWith(
            "[Net] Сервер: клиент #0 прислал недопустимый id «", StringComparison.Ordinal) &&
            l.Text.EndsWith("(" + result + ") — профиль не восстанавливаю.", StringComparison.Ordinal));
        // The empty id is left out of the lookup; a refused id must not leave a binding behind.
        Assert.False(id.Length > 0 && NetworkPlayer.IsBound(id, out _));
    }

    [Fact]
    public void An_id_bound_to_a_connected_client_is_refused_and_is_free_again_once_that_client_left()
    {
        var host = EnterAsHost();
        string id = PlayerIdentity.Current;
        var other = Unowned();
        // The host's avatar already holds this id for client 0, so the second claim is refused
        // although the id itself is valid.
        other.RequestNameForTests("Двойник", id);
        Assert.Null(other.ProfileId);
        Assert.Contains(Logged, l => l.Text.EndsWith("(BoundToOtherConnection) — профиль не восстанавливаю.", StringComparison.Ordinal));

        // The host's client leaves and comes back under a new client id with the same player id.
        Manager.Client.StopConnection();
        Frames();
        ConnectLocalClient();
        Frames(3);
        // The new connection counts as client 1. It gets the id back only because the binding to
        // client 0 went away with that client.
        Assert.Equal(1, HostAvatar.ClientId);
        Assert.Equal(id, HostAvatar.ProfileId);
        Assert.True(NetworkPlayer.IsBound(id, out int bound));
        Assert.Equal(1, bound);
    }

    [Fact]
    public void A_stale_binding_of_a_client_that_is_gone_is_pruned_before_the_check()
    {
        // No client 7 is connected. If the entry were not pruned, the host's own id would be
        // refused as bound to another connection.
        NetworkPlayer.BindForTests(PlayerIdentity.Current, 7);
        var p = EnterAsHost();
        Assert.Equal(PlayerIdentity.Current, p.ProfileId);
    }

    [Fact]
    public void Identity_bindings_are_forgotten_when_the_server_stops()
    {
        EnterAsHost();
        // With the host's own entry this makes two bindings, and both must be gone after the stop.
        NetworkPlayer.BindForTests("guid:ffffffffffffffffffffffffffffffff", 0);
        Manager.Server.StopConnection();
        Assert.Equal(0, NetworkPlayer.BindingCount);
    }

    [Fact]
    public void A_stored_profile_gives_back_the_falls_and_the_periodic_save_keeps_the_place()
    {
        string id = PlayerIdentity.Current;
        // The stored scene is not the one being loaded, so the falls come back but the place does
        // not: the avatar stands at its spawn marker.
        PlayerProfileStore.Put(new PlayerProfile
        {
            Id = id, Falls = 3, Scene = "ElsewhereScene", Position = new Vector3(1f, 2f, 3f), SavedAtUtc = DateTime.UtcNow,
        });
        var p = EnterAsHost("Сохранённый");
        Assert.Equal(3, p.Falls);
        Assert.Equal(3, _session.Players[0].Falls);
        Assert.Equal(new Vector3(0f, 1f, -30f), p.Transform.Position);

        // No ground in this world: hold the body where it is put.
        p.GetComponent<Rigidbody>()!.IsKinematic = true;
        p.TeleportLocal(new Vector3(4f, 1f, 6f), Quaternion.Identity);
        // Nothing calls SaveProfile here, so what is read afterwards was written by the periodic
        // save.
        WaitUnscaled(NetworkPlayer.ProfileSaveSeconds);
        // Resetting before the read makes the check rely on what was stored and not on what the
        // store still held.
        PlayerProfileStore.Reset();
        Assert.True(PlayerProfileStore.TryGet(id, out var saved));
        Assert.Equal(("Сохранённый", 3, World), (saved!.Name, saved.Falls, saved.Scene));
        Assert.Equal(4f, saved.Position.X, 1);
        Assert.Equal(6f, saved.Position.Z, 1);

        // Below the world the place is not taken: the one stored before stays.
        p.TeleportLocal(new Vector3(0f, -40f, 0f), Quaternion.Identity);
        // The avatar is at z = 0 and y = -40 now. A stored z of 6 shows that the save kept the
        // earlier place.
        p.SaveProfile();
        PlayerProfileStore.TryGet(id, out saved);
        Assert.Equal(World, saved!.Scene);
        Assert.Equal(6f, saved.Position.Z, 1);
    }

    [Fact]
    public void Falls_count_only_on_the_servers_copy_and_reach_the_session_list()
    {
        var p = EnterAsHost();
        // Two calls at the same moment count as one fall, so a single tumble reported twice does
        // not raise the number twice.
        p.OnKnockedDown();
        // A second knock-down within the spacing is the same fall; one after it is the next.
        p.OnKnockedDown();
        Assert.Equal(1, p.Falls);
        // The loop below steps the engine by 0.1 s until RagdollGraceSpacing has passed since this
        // moment, which makes the next knock-down a new fall.
        double first = Time.TimeAsDouble;
        while (Time.TimeAsDouble < first + PlayerNetworkSync.RagdollGraceSpacing) EngineLoop.Step(0.1f);
        p.OnKnockedDown();
        Assert.Equal(2, p.Falls);
        Assert.Equal(2, _session.Players[0].Falls);
        Assert.Same(_session.Players[0], _session.MostFalls());

    }

    [Fact]
    public void A_process_without_a_client_side_gives_its_avatars_the_remote_form()
    {
        const int withCamera = 40;
        // Builds a template with a camera child and an input component listed as local-only, so
        // the remote form has something to switch off.
        Manager.Prefabs.Register(withCamera, () =>
        {
            var go = PlayerTemplate.Build();
            var camera = new GameObject("Camera");
            camera.Transform.SetParent(go.Transform, false);
            var input = go.AddComponent<LocalOnlyProbe>();
            var player = go.GetComponent<NetworkPlayer>()!;
            player.LocalOnlyObjects.Add(camera);
            player.LocalOnlyBehaviours.Add(input);
            return go;
        });
        SceneRegistry.Register("ServerOnly", _ => { });
        // Starts a server with no client, so the spawned avatar belongs to nobody in this process.
        StartServer();
        LoadGlobal("ServerOnly");
        var obj = Manager.Prefabs.Instantiate(withCamera, Vector3.Zero, Quaternion.Identity)!;
        Assert.True(Manager.Server.Spawn(obj));
        var p = obj.GetComponent<NetworkPlayer>()!;

        Assert.False(p.IsLocal);
        Assert.Equal(NetworkPlayer.RemoteName, p.GameObject.Name);
        Assert.True(p.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(p.GetComponent<LocalOnlyProbe>()!.Enabled);
        Assert.False(p.Transform.Children.Single(c => c.GameObject.Name == "Camera").GameObject.ActiveSelf);
        // An avatar without a client is not entered in the lookup, so -1 finds nothing.
        Assert.False(NetworkPlayer.TryFind(-1, out _));
    }

    [Fact]
    public void The_server_side_enters_each_avatar_into_the_list_before_any_client_side_shows_it()
    {
        StartHost();
        var seenBeforeClient = new List<bool>();
        // Subscribed before the world loads, so the first change is seen. Each entry records
        // whether the client side was still uninitialized; changes before an object exists are
        // skipped.
        _session.Changed += () =>
        {
            var obj = LocalConnection.FirstObject;
            if (obj != null) seenBeforeClient.Add(!obj.IsClientInitialized);
        };
        LoadGlobal(World);
        Assert.True(seenBeforeClient[0]);
        Assert.Equal(PlayerNameRules.DefaultName, _session.Players[0].Name);
    }

    [Fact]
    public void An_avatar_outside_networking_takes_the_local_form_and_spectating_makes_its_capsule_a_trigger()
    {
        SceneRegistry.Register("Plain", _ =>
        {
            var go = PlayerTemplate.Build();
            // With networking off the object is never spawned, so the avatar has to take its local
            // form without a server or client callback.
            go.GetComponent<NetworkObject>()!.IsNetworked = false;
        });
        SceneManager.LoadNow("Plain", SceneLoadMode.Single);
        Frames();
        var p = GameObject.FindFirst<NetworkPlayer>()!;
        Assert.True(p.IsLocal);
        Assert.Equal(NetworkPlayer.LocalName, p.GameObject.Name);

        // No server is running yet, so the call must change nothing and leave a warning.
        p.ServerSetSpectating(true);
        Assert.False(p.IsSpectating);
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text.Contains("ServerSetSpectating", StringComparison.Ordinal));

        var host = EnterAsHost();
        host.ServerSetSpectating(true);
        Assert.True(host.IsSpectating);
        // As a trigger the capsule no longer pushes others, and leaving the spectator state must
        // make it solid again.
        Assert.True(host.GetComponent<CapsuleCollider>()!.IsTrigger);
        host.ServerSetSpectating(false);
        Assert.False(host.GetComponent<CapsuleCollider>()!.IsTrigger);
    }

    [Fact]
    public void The_spectate_target_request_reaches_the_synchronized_target()
    {
        var p = EnterAsHost();
        Assert.Equal(-1, p.SpectateTarget);
        // Spectating comes first, because a target named by a player who is not spectating is
        // refused.
        p.ServerSetSpectating(true);
        p.ServerSetSpectateTarget(p.ClientId);
        Assert.Equal(p.ClientId, p.SpectateTarget);
    }

    // Whether the caller spectates, whom it names (the host's own id stands for a present player), and the
    // target the server keeps from a start of nobody.
    [Theory]
    [InlineData(false, 0, -1)]
    [InlineData(true, 0, 0)]
    [InlineData(true, 3, -1)]
    [InlineData(true, -5, -1)]
    [InlineData(true, int.MaxValue, -1)]
    public void A_spectate_target_is_taken_only_while_spectating_and_only_for_a_present_player(bool spectating,
        int target, int kept)
    {
        var p = EnterAsHost();
        Assert.Equal(0, p.ClientId);
        p.ServerSetSpectating(spectating);
        // The call reports true only where the kept target equals the requested one: (true, 0, 0)
        // is taken, while (false, 0, -1) is refused and stays at -1.
        Assert.Equal(kept == target, p.ServerTakeSpectateTarget(target, 1.0));
        Assert.Equal(kept, p.SpectateTarget);
    }

    [Fact]
    public void A_flood_of_spectate_targets_is_taken_a_few_times_a_second()
    {
        var p = EnterAsHost();
        p.ServerSetSpectating(true);
        int taken = 0;
        // The targets alternate between 0 and -1, both valid, and all carry the time 10.0, so the
        // rate limit alone decides how many are taken.
        for (int i = 0; i < 50; i++)
            if (p.ServerTakeSpectateTarget(i % 2 == 0 ? 0 : -1, 10.0)) taken++;
        Assert.Equal((int)SpectateTargetCheck.RequestRate, taken);
        // Nobody is always a valid answer, a second later.
        Assert.True(p.ServerTakeSpectateTarget(-1, 11.0));
        Assert.Equal(-1, p.SpectateTarget);
    }

    [Fact]
    public void Values_and_calls_are_registered_in_wire_order()
    {
        var p = EnterAsHost();
        // Reads a non-public list of NetworkBehaviour by reflection and writes each entry as its
        // type name with its generic arguments, so a call without arguments appears as
        // "ServerRpc<>".
        static IEnumerable<string> Names(object owner, string property) =>
            ((IEnumerable)typeof(NetworkBehaviour).GetProperty(property, BindingFlags.Instance | BindingFlags.NonPublic)!
                .GetValue(owner)!).Cast<object>().Select(o => o.GetType().Name + "<" +
                string.Join(",", o.GetType().GetGenericArguments().Select(a => a.Name)) + ">");
        // The order is part of the expectation: moving, inserting or retyping a registration fails
        // here, because both ends have to agree on it.
        Assert.Equal(new[] { "SyncVar`1<String>", "SyncVar`1<Int32>", "SyncVar`1<Boolean>", "SyncVar`1<Int32>" },
            Names(p, "Syncs"));
        Assert.Equal(new[]
        {
            "ServerRpc`1<Int32>", "TargetRpc`2<Vector3,CompressedQuaternion>", "TargetRpc`1<Single>", "ServerRpc<>",
            "ServerRpc`1<Vector3>", "ServerRpc`2<String,String>",
        }, Names(p, "Rpcs"));
    }

    /// <summary>
    /// An empty component; the remote-form test looks only at its Enabled flag.
    /// </summary>
    private sealed class LocalOnlyProbe : Component
    {
    }
}
