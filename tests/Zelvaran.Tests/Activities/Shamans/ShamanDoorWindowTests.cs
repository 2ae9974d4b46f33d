using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.UI;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>A horror case hosted in the test window (under Xvfb) at noon, in each language: from the porch in a hunt the
/// outer door is shut and its prompt says it is barred, the inner door offers to be opened with the interact key, and
/// the shelter stands shut from the yard. Frames are kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class ShamanDoorWindowTests : GameTest
{
    private const string MenuScene = "ShamanDoorWindowMenu";
    private NetworkManager _manager = null!;
    private ActivityRunner _runner = null!;
    private ShamanActivity _game = null!;
    private NetworkPlayer _player = null!;

    private int Me => _manager.Server.LocalConnection!.ClientId;

    private bool StepUntil(Func<bool> condition, double seconds = 60)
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

    private void Look(Vector3 at, Vector3 target, int frames = 60)
    {
        var d = target - (at + new Vector3(0f, 1.6f, 0f));
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        _player.TeleportLocal(at, MathEx.FromEuler(0f, yaw, 0f));
        _player.GetComponentInChildren<PlayerCamera>(includeInactive: true)!.SetLook(yaw, pitch);
        Frames(frames);
    }

    private Interactor Interactor => _player.GetComponentInChildren<Interactor>()!;

    private static string Hint => GameObject.FindFirst<InteractionPromptView>()?.Hint is { IsShown: true } hint ? hint.Text : string.Empty;

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void In_a_hunt_the_outer_door_is_barred_the_inner_one_opens_and_the_shelter_stands_shut(string language)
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
            GameObject.Find(WorldNewShamans.ObjectName)?.GetComponent<ActivityRunner>() is { IsServerInitialized: true, IsClientInitialized: true } r &&
            (_runner = r) != null && NetworkPlayer.TryFind(Me, out var p) && (_player = p!) != null));
        _game = _runner.GetComponent<ShamanActivity>()!;
        GameObject.FindFirst<DayNightCycle>()!.HourOverride = 12f;
        Loc.SetLanguage(language);

        _game.HorrorEnabledForTests = true;
        _runner.GetComponent<ActivityRoom>()!.RequestEnter();
        Assert.True(StepUntil(() => _runner.IsParticipant(Me) && SceneManager.GetSceneByName(ShamanIds.OfficeScene) != null));
        _runner.RequestStartByHost();
        Assert.True(StepUntil(() => _game.IsCaseRunning && _game.HorrorActive && _game.BoundLocation?.HuntSanctuary != null));
        var location = _game.BoundLocation!;
        Assert.True(StepUntil(() => Vector3.Distance(_player.Transform.Position, location.CenterPosition) < 55f));
        var van = location.Van!;
        var doors = location.HuntSanctuary!.Doors;

        // The hunt: every door shuts; then the phase is held while the pictures are taken.
        var session = _game.Flow.Horror.Mode.Session!;
        Look(van.TransformPoint(new Vector3(3f, 0.05f, 1f)), van.Position, 10);
        session.Tick(30f, false);
        session.AddNoise(100f);
        session.Tick(HorrorSession.WarningSeconds + 0.05f, false);
        Assert.True(StepUntil(() => _game.HorrorThreatState == HorrorThreat.Hunting && _game.HuntOpenDoors == 0xFFFFFFF0u
                                    && doors.All(d => d!.LeafAngle < 0.5f)), "doors " + _game.HuntOpenDoors.ToString("X8"));
        _game.Flow.Horror.Mode.ProbeDriving = true;

        // From the porch, the outer door on the van's left: in focus, not to be used, its prompt says why.
        var outer = doors[0]!.Transform.Position;
        Look(van.TransformPoint(new Vector3(-2.2f, 0.05f, -4.6f)), outer, 60);
        Assert.True(StepUntil(() => Interactor.Current is ShamanHuntDoor { Index: 0 }, 5), "focus " + Interactor.Current);
        Frames(20);
        TestWindow.Capture($"shaman-door-{language}-locked");
        Assert.False(Interactor.CurrentAvailable);
        Assert.Equal(Loc.T(ShamanHuntDoor.LockedKey), Hint);

        // The inner door on the left, shut too: the interact key opens it.
        var inner = doors[2]!.Transform.Position;
        Look(van.TransformPoint(new Vector3(-1.6f, 0.05f, -5.2f)), inner, 60);
        Assert.True(StepUntil(() => Interactor.Current is ShamanHuntDoor { Index: 2 }, 5), "focus " + Interactor.Current);
        Frames(20);
        TestWindow.Capture($"shaman-door-{language}-inner");
        Assert.True(Interactor.CurrentAvailable);
        Assert.Contains(Loc.T(ShamanHuntDoor.OpenKey), Hint, StringComparison.Ordinal);
        Assert.Contains("E", Hint, StringComparison.Ordinal);
        Assert.True(Interactor.TryInteract());
        Assert.True(StepUntil(() => (_game.HuntOpenDoors & (1u << 2)) != 0 && doors[2]!.LeafAngle > 99f, 10));
        // Swung into the porch, the leaf offers to be shut.
        var leaf = doors[2]!.Leaf!.TransformPoint(new Vector3(0.6f, 0f, 0f));
        Look(van.TransformPoint(new Vector3(-0.4f, 0.05f, -4.9f)), leaf, 60);
        Assert.True(StepUntil(() => Interactor.Current is ShamanHuntDoor { Index: 2 }, 5), "focus " + Interactor.Current);
        Frames(20);
        TestWindow.Capture($"shaman-door-{language}-open");
        Assert.Contains(Loc.T(ShamanHuntDoor.CloseKey), Hint, StringComparison.Ordinal);

        // From the yard: the porch's outer door shut, the glass front, the roof.
        Look(van.TransformPoint(new Vector3(-9f, 0.05f, -9f)), doors[0]!.Transform.Position, 60);
        TestWindow.Capture($"shaman-door-{language}-shut");
    }
}
