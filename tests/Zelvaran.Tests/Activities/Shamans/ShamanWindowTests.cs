using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The investigation hosted in the test window (under Xvfb) at noon, in each language, as its player sees it:
/// the bureau door's prompt, the office, the location from the van, a found evidence's marker, the drum button's
/// prompt at the hearth, and the thermos in the van before and after it is pocketed. Frames are kept when
/// ZVR_TEST_FRAMES names a folder.</summary>
public sealed class ShamanWindowTests : TownWindowHostTest
{
    private ActivityRunner _runner = null!;
    private ShamanActivity _game = null!;

    private void Boot(string language)
    {
        Boot(language, "ShamanWindowMenu", () => (_runner = Spawned<ActivityRunner>(WorldNewShamans.ObjectName)!) != null);
        _game = _runner.GetComponent<ShamanActivity>()!;
    }

    /// <summary>Stands the player at <paramref name="at"/> (feet) looking at <paramref name="target"/>.</summary>
    private void Look(Vector3 at, Vector3 target, int frames = 60)
    {
        var d = target - (at + new Vector3(0f, 1.6f, 0f));
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        Player.TeleportLocal(at, MathEx.FromEuler(0f, yaw, 0f));
        Player.GetComponentInChildren<PlayerCamera>(includeInactive: true)!.SetLook(yaw, pitch);
        Frames(frames);
    }

    private Interactor Interactor => Player.GetComponentInChildren<Interactor>()!;

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void The_door_the_office_the_location_a_marker_the_drum_button_and_a_pocketed_thermos(string language)
    {
        Boot(language);

        // The bureau's door and its prompt.
        var door = WorldNewShamans.DoorPosition;
        Look(new Vector3(door.X, 0.05f, door.Z - 1.3f), door, 120);
        bool focused = StepUntil(() => Interactor.Current is ActivityRoomDoor, 5);
        Frames(20);
        TestWindow.Capture($"shaman-{language}-door");
        Assert.True(focused, "focus " + Interactor.Current + " at " + Player.Transform.Position);
        Assert.Equal(Loc.T(ActivityRoomDoor.EnterKey, _runner.DisplayName), Interactor.Current!.Prompt);

        // Into the office, signed up there.
        _runner.GetComponent<ActivityRoom>()!.RequestEnter();
        Assert.True(StepUntil(() => _runner.IsParticipant(Me) && SceneManager.GetSceneByName(ShamanIds.OfficeScene) != null));
        Frames(60);
        var office = Player.Transform.Position;
        Look(office, office + new Vector3(0f, 1.4f, 6f), 60);
        TestWindow.Capture($"shaman-{language}-office");

        // The match: the case's location, seen from the van's doors.
        _runner.RequestStartByHost();
        Assert.True(StepUntil(() => _game.IsCaseRunning && _game.BoundLocation != null));
        var location = _game.BoundLocation!;
        Assert.True(StepUntil(() => Vector3.Distance(Player.Transform.Position, location.CenterPosition) < 55f));
        var van = location.Van!;
        var hearth = location.Hearth!.Position;
        Look(van.Position - van.Forward * 4f, hearth, 90);
        TestWindow.Capture($"shaman-{language}-van");

        // The first evidence brought to light the way the play driver does it: its marker at its anchor.
        Assert.True(_game.ServerProbeStep(1));
        Assert.True(StepUntil(() => _game.EvidenceMarkers.Markers.Count > 0 || (_game.Found.Count > 0 && _game.Found[0].Evidence == (byte)ShamanEvidence.Mess)));
        if (_game.EvidenceMarkers.Markers.Count == 0) Assert.True(_game.ServerProbeStep(2));
        Assert.True(StepUntil(() => _game.EvidenceMarkers.Markers.Count > 0));
        var marker = _game.EvidenceMarkers.Markers[0].Transform.Position;
        var fromCentre = Vector3.Normalize(new Vector3(marker.X - hearth.X, 0f, marker.Z - hearth.Z) + new Vector3(0.01f, 0f, 0f));
        Look(new Vector3(marker.X, location.CenterPosition.Y, marker.Z) - fromCentre * 5f, marker, 60);
        TestWindow.Capture($"shaman-{language}-marker");

        // The drum button on the post by the hearth, aimed at from the hearth's side.
        var drum = location.GameObject.GetComponentsInChildren<ShamanRiteButton>().Single(b => b.Kind == ShamanIds.Drum);
        var button = drum.Transform.Position;
        var away = Vector3.Normalize(new Vector3(hearth.X - button.X, 0f, hearth.Z - button.Z));
        Look(new Vector3(button.X, hearth.Y, button.Z) + away * 1.1f, button, 60);
        Assert.True(StepUntil(() => Interactor.Current is ShamanRiteButton { Kind: ShamanIds.Drum }, 5), "focus " + Interactor.Current);
        Frames(20);
        TestWindow.Capture($"shaman-{language}-hearth-drum");
        Assert.Equal(Loc.T("shaman.button.drum"), Interactor.Current!.Prompt);

        // The thermos in the van, then pocketed: gone from the view.
        var pockets = _runner.GetComponent<ShamanPockets>()!;
        int index = _game.Props.ToList().FindIndex(p => p != null && p.ItemId == ShamanProp.ThermosItem);
        var thermos = _game.Props[index]!;
        var seen = thermos.Transform.Position;
        Look(seen - van.Forward * 1.6f + new Vector3(0f, -0.3f, 0f), seen, 60);
        var before = TestWindow.Capture($"shaman-{language}-thermos");
        pockets.RequestPocket(index, 1);
        Assert.True(StepUntil(() => pockets.IsPocketed(thermos) &&
                                    thermos.GameObject.GetComponentsInChildren<Renderer>(true).All(r => !r.Enabled)));
        Frames(10);
        var after = TestWindow.Capture($"shaman-{language}-thermos-pocketed");
        Assert.True(TestWindow.LowerDifference(before, after) > 0.001f, "the pocketed thermos still shows");
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Exception);
    }
}
