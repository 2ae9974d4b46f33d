using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Quiz;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The quiz studio's runner in the TV Centre: the networked object with the runner, the quiz game, the
/// activity HUD, the results view and the lobby's board, and the points where contestants stand (the podium
/// stands, participant i at stand i, so each one arrives at his own podium), where spectators sit and where
/// everybody goes back. The studio's props are handed in by the studio's own builder.</summary>
public static class WorldNewQuiz
{
    public const string ObjectName = "Activity_" + QuizActivity.ActivityId;
    public const int Podiums = 6;
    public const int SpectatorSeats = 8;

    public static readonly Vector3 RunnerPosition = new(-40f, 0f, 70f);

    /// <summary>The first podium's stand; the others follow 3 m apart eastwards, all facing north.</summary>
    public static readonly Vector3 FirstArenaPoint = new(-47.5f, 2f, 67.2f);
    public const float PodiumSpacing = 3f;

    /// <summary>The front audience row, from its west end to its east end.</summary>
    public static readonly Vector3 FirstSpectatorPoint = new(-46f, 1f, 61f);
    public const float SpectatorRowLength = 12f;

    public static readonly Vector3 ReturnPoint = new(-40f, 1f, 50f);
    public const float ReturnYaw = 180f;

    public static readonly Vector3 PresenterPoint = new(-27f, 2f, 71f);
    public const float PresenterYaw = 270f;

    /// <summary>The lobby's board, west of the entrance, read by those who come in.</summary>
    public static readonly Vector3 BoardPosition = new(-53f, 2.2f, 57f);
    public static readonly Vector2 BoardSize = new(2f, 1.2f);

    public static void Build(TownSceneBuilder town) => Build(town.Group(TownGroups.Activities).Transform);

    /// <summary>The studio's rules: one to six contestants, as long as the game lasts.</summary>
    public static ActivityConfig Config() => new(
        displayName: "@activity.quiz.name",
        rulesText: "@activity.quiz.rules",
        goalText: "@activity.quiz.goal",
        controlsText: "@activity.quiz.controls",
        winText: "@activity.quiz.win",
        minPlayers: 1,
        maxPlayers: Podiums,
        maxDuration: 0f,
        maxSpectators: SpectatorSeats);

    /// <summary>The town studio's tuning: the automatic mode, and the chooser's time from the command line when an
    /// admin gave one.</summary>
    public static QuizConfig DefaultQuizConfig() => new(mode: QuizMode.Auto,
        chooseTime: DedicatedServer.Seconds(DedicatedServer.QuizChooseTimeFlag, LeastChooseTime) ?? new QuizRules().ChooseTime);

    /// <summary>The shortest choice an admin may set: a player still has a moment to pick.</summary>
    public const float LeastChooseTime = 1f;

    public static QuizActivity Build(Transform? parent, ActivityConfig? config = null, QuizConfig? quiz = null)
    {
        var go = new GameObject(ObjectName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = RunnerPosition;
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<QuizActivity>();
        game.Configure(quiz ?? DefaultQuizConfig());
        var runner = go.AddComponent<ActivityRunner>();
        runner.Config = config ?? Config();
        runner.Activity = game;

        var north = Quaternion.Identity;
        var stands = new Transform[Podiums];
        for (int i = 0; i < stands.Length; i++)
            stands[i] = Point(go, "ArenaPoint_" + i, FirstArenaPoint + new Vector3(PodiumSpacing * i, 0f, 0f), north);
        var seats = new Transform[SpectatorSeats];
        for (int i = 0; i < seats.Length; i++)
            seats[i] = Point(go, "SpectatorPoint_" + i,
                FirstSpectatorPoint + new Vector3(SpectatorRowLength * i / (SpectatorSeats - 1), 0f, 0f), north);
        runner.Arena.ArenaPoints = stands;
        runner.Arena.SpectatorPoints = seats;
        runner.Arena.ReturnPoint = Point(go, "ReturnPoint", ReturnPoint, MathEx.FromEuler(0f, ReturnYaw, 0f));
        runner.Arena.ReturnSpread = WorldNewActivities.ReturnSpread;
        var presenter = Point(go, "PresenterPoint", PresenterPoint, MathEx.FromEuler(0f, PresenterYaw, 0f));
        game.ConfigureStudio(null, null, presenter);

        WorldNewViews.Add(runner);
        Board(go, runner);
        return game;
    }

    private static Transform Point(GameObject parent, string name, Vector3 at, Quaternion rotation)
    {
        var p = new GameObject(name);
        p.Transform.SetParent(parent.Transform, false);
        p.Transform.Position = at;
        p.Transform.Rotation = rotation;
        return p.Transform;
    }

    private static void Board(GameObject parent, ActivityRunner runner)
    {
        var go = new GameObject("Board");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = BoardPosition;
        var text = WorldNewSpaces.Text(go, 0.16f, BoardSize);
        go.AddComponent<ActivityBoard>().Configure(runner, text);
    }
}
