/*
 * Stands in for the world around ShamanCaseFlow, so that the case rules can be ticked without a
 * network or scenes. A test adds participants, calls Flow.ServerStarted and Flow.Start with
 * Context(), and then ticks by hand or through RunUntil. The flow calls back into this class,
 * which answers from plain fields and writes most calls as text lines in call order. When the flow
 * finishes, Finish records the reason and stops the flow, as a runner would. FixtureSanity is a
 * separate store that a test can assign to Sanity.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Tests.Activities.LogRolling;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The server's case flow over plain values: a pack given by the test, location roots it builds, seeds it
/// hands out, and every toast, possession, sound and finish written into one transcript in order.</summary>
public sealed class ShamanCaseFixture : IShamanCaseWorld
{
    public readonly ShamanSharedState State = new();
    public readonly ShamanCaseFlow Flow;
    public readonly List<int> Participants = new();
    /// <summary>
    /// A participant may be missing from this map; the context then reports a null avatar for him,
    /// which lets tests play a player without a body.
    /// </summary>
    public readonly Dictionary<int, RoundAvatar> Avatars = new();
    public readonly ScoreBoard Scores = new();
    public readonly List<string> Transcript = new();
    public readonly List<ActivityStopReason> Finishes = new();
    public ShamanPack? PackToGive;
    /// <summary>
    /// The same number is returned on every request, so a run can be repeated by setting it once
    /// before the start.
    /// </summary>
    public int Seed = 777;
    /// <summary>
    /// Counts failed loads too, since it is raised before the pack is looked at.
    /// </summary>
    public int Loads;

    /// <summary>
    /// A null config is passed on as it is, so tests can check what the flow does without one.
    /// </summary>
    public ShamanCaseFixture(ShamanPack? pack, ShamanConfig? config = null)
    {
        PackToGive = pack;
        Flow = new ShamanCaseFlow(State, this) { Config = config! };
    }

    /// <summary>
    /// Clears the scores for the present participants, so add players before calling it, and call
    /// it anew for another match.
    /// </summary>
    public ActivityContext Context()
    {
        Scores.Reset(Participants);
        return new ActivityContext(Participants, new ActivityRules(1, 8, 0f, 0f, 5f), Finish, Scores,
            id => Avatars.TryGetValue(id, out var a) ? a : null, _ => false);
    }

    /// <summary>
    /// The reason is written before Flow.Stop runs, so the lines that Stop causes follow "finish"
    /// in the transcript. Tests rely on that order.
    /// </summary>
    private bool Finish(ActivityStopReason reason)
    {
        Finishes.Add(reason);
        Transcript.Add("finish " + reason);
        Flow.Stop(reason);
        return true;
    }

    /// <summary>
    /// Registers the player and his avatar together. Add throws nothing for a repeated id: he would
    /// stand in the list twice, with the newer avatar in the map.
    /// </summary>
    public RoundAvatar Add(int clientId, Vector3 at)
    {
        Participants.Add(clientId);
        var avatar = new RoundAvatar(clientId) { Position = at };
        Avatars[clientId] = avatar;
        return avatar;
    }

    /// <summary>A location root at the origin with anchors along +x, a hearth at the centre and a van 30 m ahead.</summary>
    public static ShamanLocation BuildLocation(string id, int anchors = 8)
    {
        var root = new GameObject("Location_" + id);
        var points = new Transform?[anchors];
        // Anchors stand 8 m apart and begin 8 m from the centre, so eight of them reach from x = 8
        // to x = 64. With a count of 0 the location has no anchors, which a flow test uses to
        // force a cancel.
        for (int i = 0; i < anchors; i++)
        {
            var p = new GameObject("Anchor" + i);
            p.Transform.Position = new Vector3(8f * (i + 1), 0f, 0f);
            points[i] = p.Transform;
        }
        var hearth = new GameObject("Hearth");
        var van = new GameObject("Van");
        van.Transform.Position = new Vector3(0f, 0f, 30f);
        var location = root.AddComponent<ShamanLocation>();
        location.Configure(id, points, hearth.Transform, root.Transform, 20f, null, null);
        location.ConfigureVan(van.Transform, 2.4f, 2.4f, 4.8f);
        return location;
    }

    /// <summary>
    /// The van point of BuildLocation, raised by half a metre.
    /// </summary>
    public static readonly Vector3 InVan = new(0f, 0.5f, 30f);

    /// <summary>
    /// The error text ends up in the log line of a cancelled match, which a test compares word for
    /// word.
    /// </summary>
    public ShamanPack? LoadPack(List<string> errors)
    {
        Loads++;
        if (PackToGive == null) errors.Add("нет пака типа shamans");
        return PackToGive;
    }

    /// <summary>
    /// Searches the locations that exist at that moment, so a test can build one late to play a
    /// slow load.
    /// </summary>
    public ShamanLocation? FindLocation(string locationId) => ShamanLocation.Find(locationId);
    /// <summary>
    /// One fixed id plays the location that has no scene, for the test of the location button.
    /// </summary>
    public bool IsLocationAvailable(string locationId) => locationId != "taiga-winter";
    public int NextSeed() => Seed;
    public Vector3 OwnPosition => new(0f, 0f, -5f);
    /// <summary>
    /// A toast to everybody has no client id in its line, and one to a single player has it before
    /// the key.
    /// </summary>
    public void ObserversToast(string key) => Transcript.Add("toast " + key);
    public void TargetToast(int clientId, string key) => Transcript.Add("toast " + clientId + " " + key);
    public void ObserversSound(byte sound, Vector3 position) => Transcript.Add("sound " + sound);

    /// <summary>The spectral cues sent, with where, and the glimpses, apart from the transcript.</summary>
    public readonly List<(byte Cue, Vector3 At)> Cues = new();
    public int Glimpses;
    public void ObserversSpectralCue(byte cue, Vector3 position) => Cues.Add((cue, position));
    public void ObserversGlimpse() => Glimpses++;
    public void TargetPossessed(int clientId, bool possessed) => Transcript.Add("possessed " + clientId + " " + possessed);
    public void ClearPossessed() => Transcript.Add("clear possessed");
    public void ResetSanity(IReadOnlyList<int> participants) => Transcript.Add("sanity " + string.Join(",", participants));
    public void ForgetSanity(int clientId) => Transcript.Add("forget sanity " + clientId);
    public void ClearPockets() => Transcript.Add("pockets clear");
    public void DropPockets(int clientId) => Transcript.Add("pockets drop " + clientId);
    /// <summary>
    /// Leaves no line, so transcripts compared as a whole do not show this call.
    /// </summary>
    public void CaseBegan() { }
    /// <summary>
    /// Null unless a test assigns a store.
    /// </summary>
    public IShamanSanityStore? Sanity { get; set; }
    public void PushRandomPlayer(float strength) => Transcript.Add("push " + strength);
    public void Perform(SpiritAction action) => Transcript.Add("perform " + action);
    public void RampageEffects() => Transcript.Add("rampage");

    /// <summary>Ticks in steps of <paramref name="step"/> until the condition holds or the seconds run out.</summary>
    public bool RunUntil(Func<bool> done, float seconds, float step = 0.1f)
    {
        // The condition is tested before each tick and once more after the last, so a change made
        // by the final tick still counts. Time is summed in floats, so the number of ticks may
        // differ by one from seconds divided by step.
        for (float t = 0f; t < seconds; t += step)
        {
            if (done()) return true;
            Flow.Tick(step);
        }
        return done();
    }
}

/// <summary>Sanity kept in a plain map, by the same rules as the activity's component.</summary>
public sealed class FixtureSanity : IShamanSanityStore
{
    /// <summary>
    /// Holds the players that drain, scare and gain can touch; a test must put an id in here first.
    /// </summary>
    public readonly Dictionary<int, float> Values = new();

    public float Of(int clientId) => Values.TryGetValue(clientId, out float v) ? v : ShamanSanityRules.Full;

    public void ServerDrain(float deltaSeconds, float perMinute, Func<int, bool> include)
    {
        // The keys are copied first, so that the loop does not walk the map while it writes to it.
        foreach (int id in Values.Keys.ToList())
            if (include(id)) Values[id] = ShamanSanityRules.Drain(Values[id], deltaSeconds, perMinute);
    }

    public void ServerScare(Vector3 position, float radius, float loss, Func<int, Vector3?> positionOf)
    {
        // A player whose position is null is passed over and keeps his value.
        foreach (int id in Values.Keys.ToList())
            if (positionOf(id) is { } at) Values[id] = ShamanSanityRules.Scare(Values[id], Vector3.Distance(at, position), radius, loss);
    }

    public void ServerGain(int clientId, float amount)
    {
        // An unknown id is ignored rather than added.
        if (Values.TryGetValue(clientId, out float v)) Values[clientId] = ShamanSanityRules.Tea(v, amount);
    }

    public void ServerHunted(List<int> result)
    {
        // Cleared first, so one list can be reused from call to call without old ids staying in
        // it.
        result.Clear();
        foreach (var (id, v) in Values)
            if (ShamanSanityRules.IsHunted(v)) result.Add(id);
    }
}
