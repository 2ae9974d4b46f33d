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
/// the shelter stands shut from the yard; and a whole case won through the player's own requests. Frames are kept
/// when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class ShamanDoorWindowTests : GameTest
{
    private const string MenuScene = "ShamanDoorWindowMenu";
    private NetworkManager _manager = null!;
    private ActivityRunner _runner = null!;
    private ShamanActivity _game = null!;
    private NetworkPlayer _player = null!;

    private int Me => _manager.Server.LocalConnection!.ClientId;

    private bool StepUntil(Func<bool> condition, double seconds = 60) =>
        GameTimeWait.Until(() => EngineLoop.Step(1f / 60f), condition, seconds);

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

    /// <summary>The host's world in the window, horror forced, the player at the case's location.</summary>
    private ShamanLocation Boot(string language)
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
        return location;
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void In_a_hunt_the_outer_door_is_barred_the_inner_one_opens_and_the_shelter_stands_shut(string language)
    {
        var location = Boot(language);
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

    // The spirit is kept at the far end of the location while the team works; the case runs as it would.
    private Vector3 _far;

    private void Held(int frames, float frame = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            EngineLoop.Step(frame);
            if (_game.Flow.Horror.Active) _game.Flow.Horror.Hunt.Place(_far);
        }
    }

    private bool HeldUntil(Func<bool> condition, double seconds = 30, float frame = 1f / 60f)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Held(1, frame);
        }
        return true;
    }

    /// <summary>Takes a van tool the way a player does: stands before it, aims and presses the interact key.</summary>
    private void Take(ShamanLocation location, string tool)
    {
        var prop = location.Props.Single(p => p!.ToolId == tool)!;
        if (_player.GetComponentInChildren<PropGrabber>() is { Held: not null } hands) hands.Release();
        Held(5);
        var at = prop.Transform.Position;
        var van = location.Van!;
        // From the van's rear first, else from around it: whichever side the aim meets it from.
        bool focused = false;
        foreach (var from in new[] { -van.Forward * 1.6f, Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX })
        {
            // Aimed a little low: the view's centre sits just above the point it is turned to.
            Look(at + from + new Vector3(0f, -0.3f, 0f), at - new Vector3(0f, 0.07f, 0f), 60);
            if (focused = HeldUntil(() => Interactor.Current is GrabbableProp g && g.GetComponent<ShamanProp>() == prop, 2)) break;
        }
        if (!focused) TestWindow.Capture("shaman-door-take-" + tool);
        Assert.True(focused, tool + " focus " + Interactor.Current + " prop at " + at + " player at " + _player.Transform.Position + " held " + _player.GetComponentInChildren<PropGrabber>()?.Held);
        Assert.True(Interactor.TryInteract(), tool);
        Assert.True(HeldUntil(() => prop.Network!.ServerIsCarriedBy(Me), 10), tool + " not carried");
    }

    /// <summary>Stands at the lair, 1.5 m off it on the open side, looking at it.</summary>
    private void AtLair(ShamanLocation location)
    {
        var lair = _game.Shared.HorrorLair.Value;
        var away = Vector3.Normalize(new Vector3(location.CenterPosition.X - lair.X, 0f, location.CenterPosition.Z - lair.Z) + new Vector3(0.01f, 0f, 0f));
        Look(lair + away * 1.5f + new Vector3(0f, 0.05f, 0f), lair, 20);
    }

    private void Press()
    {
        _game.RequestHorrorUse(true, true);
        Held(2);
        _game.RequestHorrorUse(false, false);
    }

    [Fact]
    public void A_horror_case_is_won_with_its_clues_the_incense_the_bell_and_the_drum_the_hunt_after_the_seal_and_the_drive_away()
    {
        var location = Boot("ru");
        var van = location.Van!;
        _far = van.TransformPoint(new Vector3(0f, 0.05f, -70f));
        var session = _game.Flow.Horror.Mode.Session!;

        // The two clues: flour, then the mirror, pressed at the lair.
        foreach (var (tool, bit) in new[] { (ShamanIds.Flour, 1), (ShamanIds.Mirror, 2) })
        {
            session.Calm(100f);
            Take(location, tool);
            AtLair(location);
            Press();
            Assert.True(HeldUntil(() => (_game.Shared.HorrorClues.Value & bit) != 0, 10), tool + " clues " + _game.Shared.HorrorClues.Value);
        }

        // The incense held at the lair for its four seconds, the button's hold sent every 0.2 s.
        session.Calm(100f);
        Take(location, ShamanIds.Incense);
        AtLair(location);
        bool first = true;
        Assert.True(HeldUntil(() =>
        {
            _game.RequestHorrorUse(first, true);
            first = false;
            Held(11);
            return _game.Shared.HorrorSeal.Value >= 1;
        }, 20), "incense " + _game.Shared.HorrorIncense.Value);
        _game.RequestHorrorUse(false, false);

        // The bell three times and the drum four, a second apart.
        foreach (var (tool, step) in new[] { (ShamanIds.Bell, 2), (ShamanIds.Drum, 3) })
        {
            session.Calm(100f);
            Take(location, tool);
            AtLair(location);
            for (int i = 0; i < (tool == ShamanIds.Bell ? 3 : 4); i++)
            {
                Press();
                Held(58);
            }
            Assert.True(HeldUntil(() => _game.Shared.HorrorSeal.Value >= step, 5), tool + " seal " + _game.Shared.HorrorSeal.Value + " beats " + _game.Shared.HorrorBeats.Value);
        }
        Assert.True(_game.HorrorSealed);
        Assert.Equal(0, _game.Shared.StatOffBeats.Value);

        // The seal wakes the spirit: the team waits out its hunt in the van, then drives away.
        _player.GetComponentInChildren<PropGrabber>()?.Release();
        Look(van.TransformPoint(new Vector3(0f, 0.05f, -1f)), van.TransformPoint(new Vector3(0f, 1f, 2f)), 10);
        // Waited out in frames of a tenth of a second: the horror step gathers them the same.
        Assert.True(HeldUntil(() => _game.HorrorThreatState == HorrorThreat.Hunting, 20, 0.1f));
        Assert.True(location.InVan(_player.Transform.Position));
        _game.RequestDriveAway();
        Held(30);
        Assert.Equal(ShamanActivity.OutcomeNone, _game.Outcome);
        Assert.True(HeldUntil(() => _game.HorrorThreatState == HorrorThreat.Recovering, 60, 0.1f));
        _game.RequestDriveAway();
        Assert.True(HeldUntil(() => _game.Outcome != ShamanActivity.OutcomeNone, 10));
        Assert.Equal(ShamanActivity.OutcomeSolved, _game.Outcome);
        Assert.Equal(0, _game.Shared.StatDowns.Value);
        Assert.Equal(160f, _game.Flow.Horror.Score(_game.Outcome));
    }
}
