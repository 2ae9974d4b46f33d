/*
 * Assembles the throat-singing contest for the town scene and fixes where its parts stand. Build
 * passes the activities group to BuildRunner, which makes one networked object carrying the game,
 * the runner, the audio source and the HUD, with the singing places and the return point as its
 * children. Build then hands the finished runner to the shared pad and board helpers. BuildRunner
 * can also be called on its own, without a parent or with another config.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Naadym;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Net;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The throat-singing contest on the festival's round stage: the runner on the stage's top with its game,
/// its HUD and the stage's audio source, eight singing places on an arc facing south, the return point north of
/// the stage, the pad and the board.</summary>
public static class WorldNewKhoomei
{
    public const string ObjectName = "Activity_" + KhoomeiActivity.ActivityId;
    /// <summary>
    /// The arc takes its X and Z from here, but ArcY, ReturnPoint, Pad and BoardPosition are
    /// separate world values, so moving the stage means changing them too.
    /// </summary>
    public static readonly Vector3 RunnerPosition = new(40f, 0.6f, -250f);
    public static readonly Vector3 ReturnPoint = new(40f, 1f, -238f);
    public const float ReturnYaw = 0f;
    public static readonly Vector3 Pad = new(48f, 0f, -236f);
    public static readonly Vector3 BoardPosition = new(46f, WorldNewSpaces.BoardHeight, -242.5f);
    public const int ArenaPoints = 8;
    public const float ArcRadius = 4f;
    public const float ArcY = 1.6f;
    public const float ArcSpan = 140f;
    public const float HearDistance = 40f;

    public static ActivityConfig Config() => new(
        displayName: "@khoomei.name",
        rulesText: "@khoomei.rules",
        goalText: "@khoomei.goal",
        controlsText: "@khoomei.controls",
        winText: "@khoomei.win",
        minPlayers: 1,
        maxPlayers: 8,
        countdownTime: 5f,
        maxDuration: 70f,
        resultsTime: 8f,
        maxSpectators: 8,
        scoreOrder: ScoreOrder.HigherWins,
        scoreFormat: ScoreFormat.Points);

    public static void Build(TownSceneBuilder town)
    {
        var activities = town.Group(TownGroups.Activities).Transform;
        var runner = BuildRunner(activities);
        WorldNewSpaces.Pad(activities, runner, Pad);
        // The board is placed by its offset from the runner, here 6 east and 7.5 north, so the
        // world position has the runner's subtracted.
        WorldNewSpaces.Board(runner, BoardPosition - RunnerPosition, WorldNewSpaces.ReadFromNorth);
    }

    public static ActivityRunner BuildRunner(Transform? parent, ActivityConfig? config = null)
    {
        var go = new GameObject(ObjectName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = RunnerPosition;
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<KhoomeiActivity>();
        var runner = go.AddComponent<ActivityRunner>();
        runner.Config = config ?? Config();
        runner.Activity = game;
        var audio = go.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.SpatialBlend = 1f;
        audio.MaxDistance = HearDistance;
        go.AddComponent<KhoomeiHud>().Configure(game, runner, audio);

        var south = MathEx.FromEuler(0f, 180f, 0f);
        var points = new Transform[ArenaPoints];
        for (int i = 0; i < ArenaPoints; i++)
        {
            // Spreads the places evenly from -70 to +70 degrees about north, 20 degrees apart: i =
            // 0 gives -70 and lands near x 36.24, z -248.63, and i = 7 mirrors it to the east.
            // Dividing by ArenaPoints - 1 puts a singer at both ends, and needs at least two
            // places.
            float bearing = (-ArcSpan / 2f + ArcSpan * i / (ArenaPoints - 1)) * MathF.PI / 180f;
            var p = new GameObject("ArenaPoint_" + i);
            p.Transform.SetParent(go.Transform, false);
            p.Transform.Position = new Vector3(RunnerPosition.X + MathF.Sin(bearing) * ArcRadius, ArcY,
                RunnerPosition.Z + MathF.Cos(bearing) * ArcRadius);
            p.Transform.Rotation = south;
            points[i] = p.Transform;
        }
        var back = new GameObject("ReturnPoint");
        back.Transform.SetParent(go.Transform, false);
        back.Transform.Position = ReturnPoint;
        back.Transform.Rotation = MathEx.FromEuler(0f, ReturnYaw, 0f);
        runner.Arena.ArenaPoints = points;
        runner.Arena.ReturnPoint = back.Transform;
        runner.Arena.ReturnSpread = WorldNewActivities.ReturnSpread;
        return runner;
    }
}
