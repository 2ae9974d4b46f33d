using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The investigation on a real host: its runner, the pack it reads from the player's folder, the location scene
/// the runner loads for the match, and the published values and calls.</summary>
public sealed class ShamanActivityHostTests : ActivityHostTest
{
    private const string HubScene = "ShamanActivityHostWorld";
    private const string LocationId = "shaman-host-test";
    private static readonly Vector3 Van = new(0f, 0f, 30f);

    private ActivityRunner _runner = null!;
    private ShamanActivity _game = null!;
    private readonly List<string> _toasts = new();

    public ShamanActivityHostTests() : base(9551)
    {
        SceneRegistry.Register(HubScene, _ =>
        {
            var go = new GameObject("Activity_shamans");
            go.AddComponent<NetworkObject>();
            var game = go.AddComponent<ShamanActivity>();
            game.Configure(new ShamanConfig(), "test.shaman-host", null, false);
            var runner = go.AddComponent<ActivityRunner>();
            runner.Config = new ActivityConfig(displayName: "Шаманы", minPlayers: 1, maxPlayers: 8, countdownTime: 0.1f,
                maxDuration: 0f, resultsTime: 0.5f);
            runner.Activity = game;
        });
        SceneRegistry.Register(ShamanIds.LocationScene(LocationId), _ =>
        {
            var location = ShamanCaseFixture.BuildLocation(LocationId);
            var spawn = new GameObject("Spawn");
            spawn.Transform.Position = Van + new Vector3(0f, 0f, -8f);
            location.GameObject.AddComponent<ActivityArena>().Configure(new[] { spawn.Transform });
        });
        string folder = Path.Combine(DataDir, "Mods", "shamans", "test.shaman-host");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "manifest.json"),
            "{\"id\":\"test.shaman-host\",\"type\":\"shamans\",\"title\":\"Проверка\",\"files\":[\"spirits.json\",\"cases.json\"]}");
        File.WriteAllText(Path.Combine(folder, "spirits.json"),
            "{\"spirits\":[{\"id\":\"a\",\"name\":\"А\",\"offering\":\"milk\",\"evidence\":[\"cold\",\"smoke\",\"chime\"]," +
            "\"rite\":[{\"step\":\"offering\"},{\"step\":\"incense\"}]}]}");
        File.WriteAllText(Path.Combine(folder, "cases.json"),
            "{\"cases\":[{\"id\":\"h1\",\"title\":\"Т\",\"intro\":\"И\",\"location\":\"" + LocationId + "\",\"spirits\":[\"a\"],\"angerPerMinute\":0}," +
            "{\"id\":\"h2\",\"title\":\"Т2\",\"intro\":\"И2\",\"location\":\"" + LocationId + "\",\"spirits\":[\"a\"]}]}");
    }

    private TestAvatar Start()
    {
        StartHost();
        LoadGlobal(HubScene);
        Assert.True(StepUntil(() =>
        {
            _runner = GameObject.Find("Activity_shamans")?.GetComponent<ActivityRunner>()!;
            return _runner is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        _game = _runner.GetComponent<ShamanActivity>()!;
        _game.Toast += _toasts.Add;
        return SpawnOwnAvatar(new Vector3(0f, 1f, 0f));
    }

    [Fact]
    public void A_match_plays_the_chosen_case_at_its_location_and_driving_away_needs_everybody_in_the_van()
    {
        var avatar = Start();
        Assert.True(StepUntil(() => _game.ChosenCaseId == "h1"));
        Assert.Equal("ShamanLocation_" + LocationId, _game.ArenaScene);
        Assert.True(_game.CanChangeCase);

        Assert.True(_runner.ServerJoin(Me));
        _runner.RequestToggleReady();
        Assert.True(StepUntil(() => _game.IsCaseRunning));
        Assert.True(StepUntil(() => _game.CaseId == "h1" && _game.TeaLeft == 4));
        Assert.False(_game.CanChangeCase);
        Assert.Same(_game, ShamanLocation.Find(LocationId)!.Game);

        // The host's case button is refused while the match runs.
        _game.RequestNextCase();
        Frames(5);
        Assert.Equal("h1", _game.ChosenCaseId);

        avatar.Transform.Position = Van + new Vector3(0f, 0f, 10f);
        _game.RequestDriveAway();
        Assert.True(StepUntil(() => _toasts.Contains("shaman.toast.not_all_in_van")));
        Assert.True(_game.IsCaseRunning);

        avatar.Transform.Position = Van + new Vector3(0f, 0.3f, 0f);
        _game.RequestDriveAway();
        Assert.True(StepUntil(() => _game.Outcome == ShamanActivity.OutcomeLeft));
        Assert.True(StepUntil(() => _toasts.Contains("shaman.toast.drive_away")));
        Assert.True(StepUntil(() => _runner.State == ActivityState.Results));
        Assert.Equal("a", _game.RevealedSpirit);
        Assert.Equal("h2", _game.ChosenCaseId);
    }

    [Fact]
    public void The_host_steps_the_case_between_matches_and_a_stranger_cannot_drive_away()
    {
        Start();
        Assert.True(StepUntil(() => _game.ChosenCaseId == "h1"));
        _game.RequestNextCase();
        Assert.True(StepUntil(() => _game.ChosenCaseId == "h2"));
        _game.RequestNextLocation();
        Frames(5);
        Assert.Equal("h2", _game.ChosenCaseId);

        // Not a participant: the request is dropped without a word.
        _game.RequestDriveAway();
        Frames(5);
        Assert.Empty(_toasts);
        Assert.Equal(ShamanActivity.OutcomeNone, _game.Outcome);
    }
}
