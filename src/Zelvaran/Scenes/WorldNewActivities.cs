using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The hub's activity runners: networked scene objects under the activities group, each with its
/// configuration, its game and its arena and return points.</summary>
public static class WorldNewActivities
{
    public const string TimedObjectName = "Activity_" + TimedTestActivity.ActivityId;

    /// <summary>The park track's centre, where the timed walk's runner stands.</summary>
    public static readonly Vector3 TimedRunnerPosition = new(35f, 0f, -66f);

    /// <summary>Eight places on the track's start line, 2 m apart, facing east.</summary>
    public static readonly Vector3 TimedFirstArenaPoint = new(14f, 1f, -54f);
    public const float TimedArenaSpacing = 2f;
    public const int TimedArenaPoints = 8;

    public static readonly Vector3 TimedReturnPoint = new(35f, 1f, -48f);
    public const float TimedReturnYaw = 0f;
    public const float ReturnSpread = 1.5f;

    public static void Build(TownSceneBuilder town) => BuildTimed(town.Group(TownGroups.Activities).Transform);

    /// <summary>The timed walk: eight players, a minute a round, the rest as a new activity has it.</summary>
    public static ActivityConfig TimedConfig() => new(
        displayName: "@activity.test_timed.name",
        rulesText: "@activity.test_timed.rules",
        goalText: "@activity.test_timed.goal",
        controlsText: "@activity.test_timed.controls",
        winText: "@activity.test_timed.win",
        minPlayers: 1,
        maxPlayers: 8);

    public static ActivityRunner BuildTimed(Transform? parent = null, ActivityConfig? config = null)
    {
        var go = new GameObject(TimedObjectName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = TimedRunnerPosition;
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<TimedTestActivity>();
        var runner = go.AddComponent<ActivityRunner>();
        runner.Config = config ?? TimedConfig();
        runner.Activity = game;

        var east = MathEx.FromEuler(0f, 90f, 0f);
        var points = new Transform[TimedArenaPoints];
        for (int i = 0; i < points.Length; i++)
        {
            var p = new GameObject("ArenaPoint_" + i);
            p.Transform.SetParent(go.Transform, false);
            p.Transform.Position = TimedFirstArenaPoint + new Vector3(TimedArenaSpacing * i, 0f, 0f);
            p.Transform.Rotation = east;
            points[i] = p.Transform;
        }
        var back = new GameObject("ReturnPoint");
        back.Transform.SetParent(go.Transform, false);
        back.Transform.Position = TimedReturnPoint;
        back.Transform.Rotation = MathEx.FromEuler(0f, TimedReturnYaw, 0f);
        runner.Arena.ArenaPoints = points;
        runner.Arena.ReturnPoint = back.Transform;
        runner.Arena.ReturnSpread = ReturnSpread;
        return runner;
    }
}
