/*
 * Supplies the controllable world the crowd tests run in: test avatars, a recording link and a
 * fixture that joins them to a real CrowdServer. The fixture builds ground and bodies, wraps them
 * in CrowdNpcs, creates the server on top and subscribes it to NPC hits before starting it. Tests
 * then add players and advance everything through Tick, Run or RunUntil, which step the engine and
 * the server by the same fixed amount. What the server asks of its link lands in the public lists
 * of FakeCrowdLink, and the same object feeds it the clients, rolls, hour and markers the test has
 * chosen.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Activities.Rayon;

/// <summary>A player of the crowd's tests: position, falls and spectating set by the test, shoves recorded.</summary>
public sealed class CrowdTestAvatar : Component, IPlayerAvatar, IImpactReceiver
{
    public readonly List<Vector3> Impulses = new();
    public int Id { get; set; }
    public int ClientId => Id;
    public Vector3 Position => Transform.Position;
    public int Falls { get; set; }
    public bool IsCrouching => false;
    public bool IsSpectating { get; set; }
    /// <summary>
    /// Spectating and teleporting take effect at once, with no networking or delay between the call
    /// and the new value.
    /// </summary>
    public void ServerSetSpectating(bool spectating) => IsSpectating = spectating;
    public void ServerTeleport(Vector3 position, Quaternion rotation) => Transform.Position = position;
    /// <summary>
    /// The push is recorded and not applied, so a shoved player stays where the test put him and
    /// later distances remain predictable.
    /// </summary>
    public void ReceiveImpact(Vector3 impulse) => Impulses.Add(impulse);
}

/// <summary>A seat flag for the shove cases.</summary>
public sealed class CrowdTestSeat : Component, ISeatOccupant
{
    public bool IsSeated { get; set; }
    public void SitLocal(Transform? seat) { }
    public void SitPoseLocal(Transform? seat) { }
    public void StandLocal(Vector3 exitPosition) { }
    public void SetChaseCamera(Transform? car, bool startInCabin) { }
    public Vector2 DriveInput => Vector2.Zero;
    public bool BrakeHeld => false;
    public bool InVehicle => false;
    public bool IsVehicleDriver => false;
    public void SetVehicleContext(bool inVehicle, bool driver) { }
    /// <summary>
    /// Empty accessors satisfy the interface without storing handlers, so a subscription has no
    /// effect and the event is not raised.
    /// </summary>
    public event Action? ExitRequested { add { } remove { } }
    public void ServerSetSeated(bool seated) => IsSeated = seated;
    public void SetRemoteVehicleSeat(Transform? seat) { }
}

/// <summary>The crowd's link of the tests: players the test places, rolls it chooses, calls recorded.</summary>
public sealed class FakeCrowdLink : ICrowdLink
{
    public readonly List<int> ClientIds = new();
    public readonly Dictionary<int, CrowdTestAvatar> Avatars = new();
    /// <summary>
    /// Clients listed here stay connected but have no avatar to find, which is how a test puts a
    /// player into a lobby or another activity.
    /// </summary>
    public readonly HashSet<int> InActivity = new();
    public readonly List<(int Client, string Key, float Seconds)> Intents = new();
    public readonly List<(int Client, float Seconds, TolobEncounter Kind)> Asks = new();
    public readonly List<(int Client, SmokeOutcome Outcome, TolobEncounter Kind, sbyte Reputation)> Outcomes = new();
    public readonly List<(int Asker, TolobEncounter Kind)> Talks = new();
    public readonly List<(int Index, Vector3 Spot)> Spits = new();
    public readonly List<int> SneakHits = new();
    public readonly List<TolobPlaceMarker> Markers = new();
    public int Reliable, Unreliable;
    /// <summary>
    /// Every Roll returns this value until the test changes it, so all NPCs that roll get the same
    /// result. It starts at 0.
    /// </summary>
    public float RollValue;
    public float? HourValue;

    /// <summary>
    /// Simulated engine time, so deadlines move with the fixture's ticks and not with the real
    /// clock.
    /// </summary>
    public float Now => Time.TimeSeconds;
    public IReadOnlyList<int> Clients => ClientIds;
    public bool IsConnected(int clientId) => ClientIds.Contains(clientId);

    /// <summary>
    /// Succeeds for a client that is connected, not in an activity and has a registered avatar. On
    /// false the out value is null, so callers must check the result before using it.
    /// </summary>
    public bool TryGetAvatar(int clientId, out IPlayerAvatar avatar)
    {
        avatar = null!;
        if (!ClientIds.Contains(clientId) || InActivity.Contains(clientId) || !Avatars.TryGetValue(clientId, out var a)) return false;
        avatar = a;
        return true;
    }

    public float Roll() => RollValue;
    public float? Hour => HourValue;
    /// <summary>
    /// Hands out the live list, so markers a test adds after the fixture was built are seen by the
    /// next call.
    /// </summary>
    public IReadOnlyList<TolobPlaceMarker> FindMarkers() => Markers;
    public void Intent(int clientId, string key, float seconds) => Intents.Add((clientId, key, seconds));
    public void Ask(int clientId, float seconds, TolobEncounter encounter) => Asks.Add((clientId, seconds, encounter));

    public void Outcome(int clientId, SmokeOutcome outcome, TolobEncounter encounter, sbyte reputation) =>
        Outcomes.Add((clientId, outcome, encounter, reputation));

    public void Talk(int asker, TolobEncounter encounter) => Talks.Add((asker, encounter));
    public void Spit(int index, Vector3 spot) => Spits.Add((index, spot));
    public void SneakHit(int index) => SneakHits.Add(index);

    /// <summary>
    /// Counts snapshots by delivery kind, which lets a test require that a change went out
    /// reliably.
    /// </summary>
    public void Snapshot(bool reliable)
    {
        if (reliable) Reliable++;
        else Unreliable++;
    }

    public Vector3 Origin => Vector3.Zero;
}

/// <summary>A crowd's server on flat ground at the origin: n bodies on a ring of 6 m facing out, hit targets with
/// the default combat config, a link of the test's own; the test steps engine and crowd together.</summary>
public sealed class CrowdFixture
{
    /// <summary>
    /// Twenty ticks make one simulated second, so time limits in the tests are exact to about 0.05
    /// s.
    /// </summary>
    public const float Step = 0.05f;
    public readonly FakeCrowdLink Link = new();
    public readonly CrowdServer Server;
    public readonly CrowdNpcs Npcs;
    public readonly TolobCrowdConfig Config;
    public readonly List<GameObject> Bodies = new();

    /// <summary>
    /// A ring of 0 puts every body at the origin for tests that place them by hand. Bodies stand
    /// 45° apart whatever the count, so a ninth would share the first one's spot. With npcs false
    /// they carry no TolobNpc and cannot be hit.
    /// </summary>
    public CrowdFixture(int count = 8, TolobCrowdConfig? config = null, float ring = 6f, bool npcs = true)
    {
        Config = config ?? new TolobCrowdConfig();
        var ground = new GameObject("Ground");
        // The box is 1 m thick and centred at -0.5, which puts its top at y = 0, where the bodies
        // stand.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var combat = new TolobCombatConfig();
        for (int i = 0; i < count; i++)
        {
            // Sine goes to x and cosine to z, so index 0 stands at +z and index 2 at +x. The yaw
            // uses the same angle, which turns every body outwards.
            float a = i * 45f * MathF.PI / 180f;
            var body = new GameObject("Tolob_" + i);
            body.Transform.Position = new Vector3(MathF.Sin(a) * ring, 0f, MathF.Cos(a) * ring);
            body.Transform.Rotation = TolobView.YawRotation(i * 45f);
            if (npcs) body.AddComponent<TolobNpc>().Configure(combat, i);
            Bodies.Add(body);
        }
        // Brings the colliders to the positions just set before the crowd is built on them.
        Physics.SyncTransforms();
        Npcs = new CrowdNpcs(Bodies.Cast<GameObject?>().ToList(), Config);
        Server = new CrowdServer(Npcs, Config, new TolobReputation(Config.Reputation), Link);
        // Without this subscription a hit would change the NPC but leave reputation, chases and
        // group reactions untouched. It is done before Start, and entries without an NPC are
        // skipped.
        foreach (var n in Npcs.Npcs)
            if (n != null) n.ServerHit += Server.OnNpcHit;
        Server.Start();
    }

    public CrowdEncounters Enc => Server.Encounters;

    /// <summary>
    /// Registers the client and his avatar together, since TryGetAvatar needs both. Ids must be
    /// unique: a repeated one would be listed twice while its first avatar was replaced.
    /// </summary>
    public CrowdTestAvatar AddPlayer(int id, Vector3 at)
    {
        var go = new GameObject("Player_" + id);
        go.Transform.Position = at;
        var avatar = go.AddComponent<CrowdTestAvatar>();
        avatar.Id = id;
        Link.ClientIds.Add(id);
        Link.Avatars[id] = avatar;
        return avatar;
    }

    public void Tick()
    {
        // The engine goes first, so the server decides with this step's time and positions.
        EngineLoop.Step(Step);
        Server.Tick(Step);
    }

    public void Run(float seconds)
    {
        // The small margin absorbs float rounding in the summed steps, which could otherwise add a
        // tick: 1 s gives 20 ticks.
        for (float t = 0f; t < seconds - 0.0001f; t += Step) Tick();
    }

    /// <summary>Steps until the condition holds, within simulated seconds; false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        // The condition is tested before each tick and once more at the end. One that already
        // holds costs no time, and one met by the last tick still counts.
        for (float t = 0f; t < seconds; t += Step)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    /// <summary>Makes the next tick pick a target and walks the crowd up to the ask.</summary>
    public void AskNow()
    {
        Enc.Timer = 0f;
        // Needs a player the crowd can pick, or the wait runs out after 20 s. The message is built
        // after the wait, so it shows the state the crowd got stuck in.
        Assert.True(RunUntil(() => Enc.State == CrowdEncounters.StateAsk, 20f), "state " + Enc.State);
    }
}
