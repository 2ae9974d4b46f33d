/*
 * Times festival rules in isolation, with small in-memory worlds answering the questions that the
 * football and fishing code would ask of a running game. Setup builds one match, one set of casts
 * and one sorted standings list, and must run first because those fields are null until then. The
 * benchmarks reuse that state: each football call continues from the positions and clock the
 * previous call left, while the fishing clock never advances. Sends and chat messages go to empty
 * methods, so no network cost enters the figures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Activities;
using Zelvaran.Activities.Football;
using Zelvaran.Activities.Naadym;
using Zelvaran.Networking;

namespace Zelvaran.Bench;

/// <summary>The festival's server work over plain values: a football tick with eight running players (which must
/// allocate nothing), the throat-singing chart of a whole song made into a kept list, a fishing frame with eight
/// casts waiting at their spots, and the standings table of a thousand rows made for publication.</summary>
[MemoryDiagnoser]
public class FestivalBench
{
    /// <summary>
    /// A class rather than a struct, so the football benchmark can move players in place through
    /// the references held in the dictionary.
    /// </summary>
    private sealed class Player(int id) : IPlayerAvatar
    {
        public int ClientId { get; } = id;
        public Vector3 Position { get; set; }
        public int Falls => 0;
        public bool IsCrouching => false;
        public bool IsSpectating => false;
        public void ServerSetSpectating(bool spectating) { }
        public void ServerTeleport(Vector3 position, Quaternion rotation) => Position = position;
    }

    /// <summary>
    /// Local and world coordinates are the same here, and the random direction is fixed, which
    /// keeps runs repeatable. No physics acts on the ball: a velocity is only stored, a spin is
    /// dropped, and the position changes only through PlaceBall.
    /// </summary>
    private sealed class Pitch : IFootballWorld
    {
        public Vector3 Ball = new(0f, 0.35f, 0f);
        public Vector3 Velocity;
        public float Time = 100f;
        public bool HasBall => true;
        public bool HasField => true;
        public Vector3 BallPosition => Ball;
        public Vector3 BallVelocity { get => Velocity; set => Velocity = value; }
        public Vector3 BallAngularVelocity { set { } }
        public void PlaceBall(Vector3 worldPosition) => Ball = worldPosition;
        public Vector3 ToLocal(Vector3 world) => world;
        public Vector3 ToWorld(Vector3 local) => local;
        public float GameTime => Time;
        public Vector3 RandomInUnitSphere() => Vector3.UnitX;
        public string NameOf(int clientId) => "P";
        public void SendGoal(int team, string scorer, int red, int blue) { }
        public void ChatGoal(string scorer, int team, int red, int blue) { }
    }

    private sealed class River : IFishingWorld
    {
        public readonly Dictionary<int, Vector3> Players = new();
        public float Time = 10f;
        public float GameTime => Time;
        public bool IsConnected(int clientId) => true;
        public bool TryGetPosition(int clientId, out Vector3 position) => Players.TryGetValue(clientId, out position);
        /// <summary>
        /// The assignment is also the return value, so one expression sets winter to false and
        /// reports that no season could be read.
        /// </summary>
        public bool TryGetWinter(out bool winter) => winter = false;
        public double NextRoll() => 0.5;
        public void SendState(int clientId, byte state, int spot, float difficulty, string message) { }
        public void ChatCaught(string name, string fishKey, string weight) { }
        public string NameOf(int clientId) => "P";
    }

    private readonly Pitch _pitch = new();
    private readonly Dictionary<int, Player> _players = new();
    private FootballMatch _match = null!;
    private float _step;
    private readonly List<KhoomeiChart.Note> _notes = new();
    private readonly River _river = new();
    private FishingCasts _casts = null!;
    private List<NaadymStandings.Row> _rows = null!;

    [GlobalSetup]
    public void Setup()
    {
        _match = new FootballMatch(new FootballSharedState(), _pitch, new FootballConfig());
        var ids = Enumerable.Range(1, 8).ToArray();
        // Players start spread along a diagonal: id 1 at (-5, 0, -3), id 8 at (2, 0, 4).
        foreach (int id in ids) _players[id] = new Player(id) { Position = new Vector3(-6f + id, 0f, id - 4f) };
        var scores = new ScoreBoard();
        scores.Reset(ids);
        // The lookup hands out the same Player objects that the benchmark moves, and null for an
        // unknown id, so the match sees new positions without being told.
        _match.Start(new ActivityContext(ids, new ActivityRules(2, 8, 0f, 0f, 0f), _ => true, scores,
            id => _players.TryGetValue(id, out var p) ? p : null, null));
        _pitch.Time += 2f;

        _casts = new FishingCasts(_river);
        var spots = Enumerable.Range(0, 8).Select(i => new Vector3(i * 10f, 0f, 0f)).ToArray();
        // Equal bounds leave no spread in the bite time, and 1000 lies far beyond the river's
        // clock, which stays at 10.
        _casts.Configure(new FishingConfig(maxBite: 1000f, minBite: 1000f), spots, null);
        for (int i = 0; i < 8; i++)
        {
            // The player is put exactly on the spot before casting: client 1 at spot 0, client 8
            // at spot 7, 70 units along x.
            _river.Players[i + 1] = spots[i];
            _casts.CastLine(i + 1, i);
        }

        var standings = new NaadymStandings();
        // Scores run only from 1 to 7, so a thousand rows hold many ties for the sort to order.
        standings.Add(Enumerable.Range(0, 1000).Select(i => new ScoreEntry(i, "Игрок " + i, 0f, i % 7 + 1, false)).ToArray());
        // Sorting happens once here, so the standings benchmark times only the making of the
        // table.
        _rows = standings.Sorted();
    }

    [Benchmark]
    public void FootballTickWithEightPlayers()
    {
        _step += 0.02f;
        // Each tick moves a player 0.02 forward and at most 0.08 sideways; adding the id to the
        // phase keeps the eight from swaying in unison.
        foreach (var p in _players.Values) p.Position += new Vector3(MathF.Sin(_step + p.ClientId) * 0.08f, 0f, 0.02f);
        _pitch.Time += 0.02f;
        _match.Tick(0.02f);
    }

    [Benchmark]
    public int KhoomeiChartOfASong()
    {
        KhoomeiChart.Generate(1234, 60f, 70f, 110f, 3f, _notes);
        return _notes.Count;
    }

    [Benchmark]
    public void FishingFrameWithEightCasts()
    {
        // The clock stands still: every cast keeps waiting for its bite, however many frames the benchmark runs.
        _casts.Frame(0.02f);
    }

    [Benchmark]
    public int StandingsTableOfAThousandRows() => NaadymStandings.Table(_rows).Length;
}
