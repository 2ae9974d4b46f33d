using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Delivery;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.World.Town;

namespace Zelvaran.Scenes;

/// <summary>The delivery expedition at the depot: its runner on the yard before the loading dock with the game in
/// expedition mode (van, crates and recipient live in the route scenes), its board on the dock's front and the
/// return point in the yard.</summary>
public static class WorldNewDelivery
{
    public const string ObjectName = "Activity_delivery";
    public static readonly Vector3 RunnerPosition = new(230f, 0f, 118f);
    public static readonly Vector3 ReturnPoint = new(222f, 1f, 112f);
    public const float ReturnYaw = 270f;
    public static readonly Vector3 BoardPosition = new(236f, 2.2f, 120.9f);

    public static void Build(TownSceneBuilder town)
    {
        var runner = BuildRunner(town.Group(TownGroups.Activities).Transform);
        // Read from the yard, south of the dock.
        WorldNewSpaces.Board(runner, BoardPosition - RunnerPosition, 0f);
    }

    /// <summary>Texts by key; one to four players in fifteen minutes.</summary>
    public static ActivityConfig Config() => new(
        displayName: "@delivery.name",
        rulesText: "@delivery.rules",
        goalText: "@delivery.goal",
        controlsText: "@delivery.controls",
        winText: "@delivery.win",
        minPlayers: 1,
        maxPlayers: 4,
        countdownTime: 5f,
        maxDuration: 900f,
        resultsTime: 8f,
        maxSpectators: 8,
        scoreOrder: ScoreOrder.HigherWins,
        scoreFormat: ScoreFormat.Points);

    public static ActivityRunner BuildRunner(Transform? parent)
    {
        var go = new GameObject(ObjectName);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = RunnerPosition;
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<DeliveryActivity>();
        game.Configure(useLocations: true, new DeliveryConfig());
        var runner = go.AddComponent<ActivityRunner>();
        runner.Config = Config();
        runner.Activity = game;
        go.AddComponent<DeliveryHud>().Configure(game, runner);
        var back = new GameObject("ReturnPoint");
        back.Transform.SetParent(go.Transform, false);
        back.Transform.Position = ReturnPoint;
        back.Transform.Rotation = MathEx.FromEuler(0f, ReturnYaw, 0f);
        runner.Arena.ReturnPoint = back.Transform;
        runner.Arena.ReturnSpread = WorldNewActivities.ReturnSpread;
        return runner;
    }
}
