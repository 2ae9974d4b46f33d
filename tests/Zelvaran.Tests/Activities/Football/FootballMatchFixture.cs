/*
 * Stands in for the scene around FootballMatch, so its rules can be tested without physics or a
 * network. The match reads and writes the ball through IFootballWorld, whose members map to the
 * public fields a test sets and checks. Call Add for the players, then Start, then move Time or
 * call Tick. Nothing moves the ball by its Velocity: it stays where a test or PlaceBall put it.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Football;
using Zelvaran.Tests.Activities.LogRolling;

namespace Zelvaran.Tests.Activities.Football;

/// <summary>The server's match over plain values: a stadium root at <see cref="Root"/> with local axes equal to the
/// world's, a ball the test moves, a clock the test sets, and every goal message and chat line kept.</summary>
public sealed class FootballMatchFixture : IFootballWorld
{
    public static readonly Vector3 Root = new(-260f, 0f, 40f);

    public readonly FootballSharedState State = new();
    public readonly FootballMatch Match;
    public readonly Dictionary<int, RoundAvatar> Avatars = new();
    public readonly List<ActivityStopReason> Finishes = new();
    public readonly ScoreBoard Scores = new();
    public readonly List<(int Team, string Scorer, int Red, int Blue)> Goals = new();
    public readonly List<(string Scorer, int Team, int Red, int Blue)> Chat = new();
    public bool HasBall = true;
    public Vector3 Ball;
    public Vector3 Velocity;
    public Vector3 Spin;
    public float Time = 100f;

    public FootballMatchFixture(FootballConfig? config = null) => Match = new FootballMatch(State, this, config ?? new FootballConfig());

    /// <summary>
    /// The same id replaces the earlier avatar. Start's lookup reads the dictionary at each call,
    /// so one added later is found too, though it has no team.
    /// </summary>
    public RoundAvatar Add(int clientId, Vector3 local)
    {
        var a = new RoundAvatar(clientId) { Position = Root + local };
        Avatars[clientId] = a;
        return a;
    }

    public void Start(params int[] participants)
    {
        Scores.Reset(participants);
        var context = new ActivityContext(participants, new ActivityRules(2, 8, 0f, 0f, 0f),
            reason =>
            {
                // Finishing keeps the reason and stops the match at once, so IsRunning is false
                // right after the deciding goal.
                Finishes.Add(reason);
                Match.Stop();
                return true;
            },
            Scores,
            id => Avatars.TryGetValue(id, out var a) ? a : null,
            _ => false);
        Match.Start(context);
    }

    /// <summary>Lets the clock pass the kick-off block.</summary>
    public void PastKickoff() => Time = Match.KickoffUntil + 0.01f;

    /// <summary>
    /// The clock moves before the match runs. Tick(0f) judges the current moment without advancing
    /// it, which keeps time comparisons exact.
    /// </summary>
    public void Tick(float dt = 0.02f)
    {
        Time += dt;
        Match.Tick(dt);
    }

    /// <summary>Puts the ball at a pitch-local point.</summary>
    public void BallAt(Vector3 local) => Ball = Root + local;

    public Vector3 LocalBall => Ball - Root;

    bool IFootballWorld.HasBall => HasBall;
    bool IFootballWorld.HasField => true;
    Vector3 IFootballWorld.BallPosition => Ball;

    Vector3 IFootballWorld.BallVelocity
    {
        get => Velocity;
        set => Velocity = value;
    }

    Vector3 IFootballWorld.BallAngularVelocity { set => Spin = value; }

    /// <summary>
    /// Velocity and spin are cleared here, so a test that finds the ball at rest after a reset
    /// relies on this method.
    /// </summary>
    void IFootballWorld.PlaceBall(Vector3 worldPosition)
    {
        Ball = worldPosition;
        Velocity = Vector3.Zero;
        Spin = Vector3.Zero;
    }

    Vector3 IFootballWorld.ToLocal(Vector3 world) => world - Root;
    Vector3 IFootballWorld.ToWorld(Vector3 local) => local + Root;
    float IFootballWorld.GameTime => Time;
    /// <summary>
    /// A fixed vector in place of chance makes a kick's spin the same on each run.
    /// </summary>
    Vector3 IFootballWorld.RandomInUnitSphere() => new(0.5f, 0f, 0f);
    string IFootballWorld.NameOf(int clientId) => "P" + clientId;
    void IFootballWorld.SendGoal(int team, string scorer, int red, int blue) => Goals.Add((team, scorer, red, blue));
    void IFootballWorld.ChatGoal(string scorer, int team, int red, int blue) => Chat.Add((scorer, team, red, blue));
}
