using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Naadym;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Net;
using Zelvaran.Interaction;
using Zelvaran.Player;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.Activities.Naadym;

/// <summary>The festival ground hosted in the test window (under Xvfb) at noon, in each language: the standings
/// board empty and full, and the season stone's prompt as the host aims at it. Frames are kept when
/// ZVR_TEST_FRAMES names a folder.</summary>
public sealed class NaadymWindowTests : GameTest
{
    private const string MenuScene = "NaadymWindowMenu";
    private NetworkManager _manager = null!;
    private ActivityRunner _runner = null!;
    private NaadymTournament _tournament = null!;
    private NetworkPlayer _player = null!;

    private int Me => _manager.Server.LocalConnection!.ClientId;

    private bool StepUntil(Func<bool> condition, double seconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            EngineLoop.Step(1f / 60f);
        }
        return true;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineLoop.Step(1f / 60f);
    }

    private void Boot(string language)
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        TestWindow.InitializeLoop(drawEveryFrame: false);
        GameScenes.RegisterAll();
        _manager = NetworkManager.Create();
        SceneRegistry.Register(MenuScene, _ => { });
        SceneManager.LoadNow(MenuScene, SceneLoadMode.Single);
        Assert.True(_manager.Server.StartConnection(0));
        Assert.True(StepUntil(() => _manager.Server.Started));
        Assert.True(_manager.Client.StartConnection("127.0.0.1", _manager.Server.Port));
        Assert.True(StepUntil(() => _manager.Client.IsAuthenticated));
        Assert.True(_manager.Scenes.LoadGlobalScene(SceneNames.WorldNew));
        Assert.True(StepUntil(() =>
            GameObject.Find(WorldNewKhuresh.ObjectName)?.GetComponent<ActivityRunner>() is { IsServerInitialized: true, IsClientInitialized: true } r &&
            (_runner = r) != null && NetworkPlayer.TryFind(Me, out var p) && (_player = p!) != null));
        _tournament = GameObject.FindFirst<NaadymTournament>()!;
        GameObject.FindFirst<DayNightCycle>()!.HourOverride = 12f;
        Loc.SetLanguage(language);
    }

    private void Stand(Vector3 at, float yaw, float pitch, int frames = 120)
    {
        _player.TeleportLocal(at, MathEx.FromEuler(0f, yaw, 0f));
        _player.GetComponentInChildren<PlayerCamera>(includeInactive: true)!.SetLook(yaw, pitch);
        Frames(frames);
    }

    private static void CaptureWhen(string name, Func<bool> shown)
    {
        for (int i = 0; i < 40; i++)
        {
            TestWindow.Capture(name);
            if (shown()) return;
        }
        Assert.Fail(name + ": never shown");
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void The_board_empty_and_full_and_the_stones_prompt(string language)
    {
        Boot(language);
        Stand(new Vector3(0f, 1f, -197.5f), 180f, 2f, 180);
        CaptureWhen($"naadym-{language}-board-empty", () => _tournament.ShownText.Contains(Loc.T("naadym.board.empty")));
        _tournament.Standings.Add(Enumerable.Range(0, 10).Select(i => new ScoreEntry(i, (i % 2 == 0 ? "Анна " : "Bold ") + i, 0f, i + 1, false)).ToArray());
        _tournament.Publish();
        Assert.True(StepUntil(() => _tournament.ShownText.Contains("8. ")));
        CaptureWhen($"naadym-{language}-board-full", () => _tournament.ShownText.Contains("8. "));

        Stand(new Vector3(6f, 1f, -205.6f), 180f, 20f, 60);
        var interactor = _player.GetComponentInChildren<Interactor>()!;
        bool focused = StepUntil(() => interactor.Current is SeasonStone, 5);
        Frames(30);
        TestWindow.Capture($"naadym-{language}-stone");
        Assert.True(focused, "focus " + interactor.Current);
        Assert.Equal(Loc.T("season.to_winter"), interactor.Current!.Prompt);
        Assert.True(interactor.CurrentAvailable);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Exception);
    }

    public override void Dispose()
    {
        if (EngineObject.IsAlive(_manager))
        {
            _manager.Client.StopConnection();
            _manager.Server.StopConnection(true);
        }
        base.Dispose();
    }
}
