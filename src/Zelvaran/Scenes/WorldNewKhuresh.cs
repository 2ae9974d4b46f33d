/*
 * Assembles the wrestling contest for the town scene and fixes where its parts stand. Build gets
 * the runner from BuildRunner, then gives it a pad and a board through the shared helpers.
 * BuildRunner puts the game, the runner and the HUD on one networked object at the ring's centre
 * and adds the start, bench and return points as its children. The points have to exist before the
 * game is configured, because they are passed to it there.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Naadym;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The wrestling contest at the festival's ring: the runner at the ring's centre with its game and HUD, the
/// two start points facing each other, eight bench points round the ring facing in (also the arena and spectator
/// points), the return point north of the ring, the pad and the board. The rope is no collider.</summary>
public static class WorldNewKhuresh
{
    public const string ObjectName = "Activity_" + KhureshActivity.ActivityId;
    /// <summary>
    /// The benches are computed from this centre, while the starts, the return point, the pad and
    /// the board are world values of their own and must be moved along with it.
    /// </summary>
    public static readonly Vector3 RingCentre = new(-40f, 0f, -245f);
    public static readonly Vector3 StartA = new(-42f, 1f, -245f);
    public const float StartAYaw = 90f;
    public static readonly Vector3 StartB = new(-38f, 1f, -245f);
    public const float StartBYaw = 270f;
    public static readonly Vector3 ReturnPoint = new(-40f, 1f, -231f);
    public const float ReturnYaw = 0f;
    public static readonly Vector3 Pad = new(-32f, 0f, -230f);
    public static readonly Vector3 BoardPosition = new(-34f, WorldNewSpaces.BoardHeight, -236.5f);
    public const int BenchPoints = 8;
    public const float BenchRadius = 7f;
    public const float BenchY = 1f;

    public static ActivityConfig Config() => new(
        displayName: "@khuresh.name",
        rulesText: "@khuresh.rules",
        goalText: "@khuresh.goal",
        controlsText: "@khuresh.controls",
        winText: "@khuresh.win",
        minPlayers: 2,
        maxPlayers: 8,
        countdownTime: 5f,
        maxDuration: 600f,
        resultsTime: 8f,
        maxSpectators: 8,
        scoreOrder: ScoreOrder.HigherWins,
        scoreFormat: ScoreFormat.Points);

    public static void Build(TownSceneBuilder town)
    {
        var activities = town.Group(TownGroups.Activities).Transform;
        var runner = BuildRunner(activities);
        WorldNewSpaces.Pad(activities, runner, Pad);
        WorldNewSpaces.Board(runner, BoardPosition - RingCentre, WorldNewSpaces.ReadFromNorth);
    }

    /// <summary>
    /// Each null has a fallback: no parent leaves the object unparented, and a missing config or
    /// naadym is replaced by Config() or a default NaadymConfig.
    /// </summary>
    public static ActivityRunner BuildRunner(Transform? parent, ActivityConfig? config = null, NaadymConfig? naadym = null)
    {
        var go = new GameObject(ObjectName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = RingCentre;
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<KhureshActivity>();
        var runner = go.AddComponent<ActivityRunner>();
        runner.Config = config ?? Config();
        runner.Activity = game;
        go.AddComponent<KhureshHud>().Configure(game, runner);

        // Makes a child of the runner but sets its world position and rotation after parenting, so
        // callers pass world coordinates and not offsets.
        Transform Point(string name, Vector3 at, float yaw)
        {
            var p = new GameObject(name);
            p.Transform.SetParent(go.Transform, false);
            p.Transform.Position = at;
            p.Transform.Rotation = MathEx.FromEuler(0f, yaw, 0f);
            return p.Transform;
        }

        var benches = new Transform[BenchPoints];
        for (int i = 0; i < BenchPoints; i++)
        {
            // Steps clockwise from north in eighths of a turn: i = 0 stands at z -238, and i = 2
            // stands 7 east at x -33. The negated offset points back to the centre, which gives
            // the yaw for facing in.
            float a = MathF.Tau * i / BenchPoints;
            var offset = new Vector3(MathF.Sin(a) * BenchRadius, 0f, MathF.Cos(a) * BenchRadius);
            benches[i] = Point("BenchPoint_" + i, new Vector3(RingCentre.X + offset.X, BenchY, RingCentre.Z + offset.Z), Facade.YawOf(-offset));
        }
        game.Configure(naadym ?? new NaadymConfig(), go.Transform, Point("StartA", StartA, StartAYaw), Point("StartB", StartB, StartBYaw), benches);
        runner.Arena.ArenaPoints = benches;
        // This is the same array as the arena points, so a change to an element shows in both.
        runner.Arena.SpectatorPoints = benches;
        runner.Arena.ReturnPoint = Point("ReturnPoint", ReturnPoint, ReturnYaw);
        runner.Arena.ReturnSpread = WorldNewActivities.ReturnSpread;
        return runner;
    }
}
