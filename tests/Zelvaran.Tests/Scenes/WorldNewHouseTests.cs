using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Scenes;
using Zelvaran.UI;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Engine.UI;
using Zelvaran.Tests.Networking;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.Scenes;

/// <summary>The house menu in the built hub town, with the game's persistent UI object made before it.</summary>
public sealed class WorldNewHouseTests : HostTest
{
    [Fact]
    public void The_counter_is_the_menu_the_aim_finds_it_it_lists_the_town_runners_in_order_and_the_hints_measure_to_it()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        SettingsService.GetOrCreate();
        // As the start-up hook does before the first scene: the map window finds its data.
        Zelvaran.World.Town.HubMapBuilder.Register();
        UiRuntime.Create();
        GameScenes.RegisterAll();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        EngineLoop.Step(0.02f);

        var menu = Assert.Single(GameObject.FindAll<ActivityHouseMenu>());
        Assert.Equal(TownLayout.ActivityHouseCounter, menu.Transform.Position);
        Assert.Equal(TownLayout.ActivityHouse.Name, menu.Transform.Parent!.GameObject.Name);
        var expected = WorldNewSpaces.HouseOrder.Select(id => GameObject.Find("Activity_" + id)?.GetComponent<ActivityRunner>())
            .Where(r => r != null).ToArray();
        Assert.Contains(expected, r => r!.ActivityId == LogActivity.ActivityId);
        Assert.Equal(expected, menu._runners);

        // The counter's box moved onto the menu: nothing else stands along its top front edge.
        var box = Assert.Single(menu.GameObject.GetComponents<BoxCollider>());
        // It reaches from the floor to a head's height over the counter front.
        Assert.True(Vector3.Distance(new Vector3(11f, 2.1f, 0.9f), box.Size) < 1e-4f, box.Size.ToString());
        Assert.True(Vector3.Distance(new Vector3(0f, -0.15f, 0.45f), box.Center) < 1e-4f, box.Center.ToString());
        var house = menu.Transform.Parent!;
        Assert.DoesNotContain(house.GameObject.GetComponents<BoxCollider>(),
            b => MathF.Abs(b.Center.Y + b.Size.Y / 2f - 1.2f) < 0.01f && MathF.Abs(b.Center.Z - b.Size.Z / 2f + 4.2f) < 0.01f);

        // A player on the square looking at the counter from 1.5 m aims at the menu.
        var self = new GameObject("Aimer");
        self.Transform.Position = new Vector3(0f, 0f, 26f);
        var aim = new InteractionAim(new InteractionConfig(), self.Transform);
        var eye = new Vector3(0.5f, 1.6f, 27.3f);
        var forward = Vector3.Normalize(new Vector3(0f, 0.9f, 28.8f) - eye);
        // The camera stands behind the avatar on the line of sight.
        var target = aim.FindTarget(eye - forward * 2.5f, forward, eye, out var point);
        Assert.Same(menu, target);
        Assert.Equal(28.8f, point.Z, 2);

        // Looking straight at the counter along its front, level or a little up or down, finds it too.
        foreach (float x in new[] { -4.5f, -2f, 0f, 1f, 3.5f })
        foreach (float distance in new[] { 0.8f, 1.5f })
        foreach (float pitch in new[] { -8f, 0f, 12f })
        {
            var from = new Vector3(x, 1.6f, 28.8f - distance);
            var look = Vector3.Normalize(new Vector3(0f, -MathF.Sin(pitch * MathF.PI / 180f), MathF.Cos(pitch * MathF.PI / 180f)));
            Assert.True(ReferenceEquals(menu, aim.FindTarget(from - look * 2.5f, look, from, out _)),
                $"from x {x}, {distance} m away, pitch {pitch}: the aim missed the counter");
        }

        var hints = GameObject.Find(UiRuntime.ObjectName)!.GetComponent<OnboardingHints>()!;
        var found = hints.FindHouse();
        Assert.Same(menu, found);
        Assert.Equal(new Vector3(0f, 1.2f, 28.8f), found!.Position);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    private static string CaptionOf(Button button) =>
        button.GameObject.Transform.Find("Caption")!.GameObject.GetComponent<TextLabel>()!.Text;

    [Fact]
    public void On_the_host_the_log_card_steps_its_level_while_nobody_plays_and_locks_it_during_the_round()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        GameScenes.RegisterAll();
        StartHost();
        LoadGlobal(SceneNames.WorldNew);
        var menu = GameObject.FindFirst<ActivityHouseMenu>()!;
        var runner = ActivityRunner.All.First(r => r.ActivityId == LogActivity.ActivityId);
        var log = runner.GetComponent<LogActivity>()!;
        Assert.True(StepUntil(() => runner.IsServerInitialized && runner.IsClientInitialized && log.IsNetworkSpawned));
        int index = Array.IndexOf(menu._runners, runner);
        menu.Open();
        menu.Select(index);
        var button = menu._difficultyButton!;
        var description = menu.Window!.GetComponentsInChildren<TextLabel>(includeInactive: true).First(l => l.GameObject.Name == "Description");
        Assert.True(button.GameObject.ActiveInHierarchy);
        Assert.True(button.Interactable);
        Assert.Equal(Loc.T("ui.log.difficulty", Loc.T("ui.log.level.0")), CaptionOf(button));
        Assert.Equal(Loc.T("ui.log.description.0") + "\n" + Loc.T("ui.log.difficulty_ready"), description.Text);
        // The host's own card reads the start rule, not the visitor's hint.
        Assert.Equal(Loc.T("house.why.nobody"), menu.ReasonText);

        button.OnClick.Invoke();
        Assert.True(StepUntil(() => log.Difficulty == 1));
        Assert.True(StepUntil(() => CaptionOf(button) == Loc.T("ui.log.difficulty", Loc.T("ui.log.level.1"))));

        runner.RequestJoin();
        Assert.True(StepUntil(() => runner.IsLocalParticipant));
        runner.RequestStartByHost();
        Assert.True(StepUntil(() => runner.State == ActivityState.Countdown));
        // The countdown of the player's own game closed the window; opened again it shows the level locked.
        Assert.True(StepUntil(() => !menu.IsOpen, 2));
        menu.Open();
        menu.Select(index);
        Assert.False(button.Interactable);
        Assert.EndsWith(Loc.T("ui.log.difficulty_locked"), description.Text, StringComparison.Ordinal);
        button.OnClick.Invoke();
        Frames(10);
        Assert.Equal(1, log.Difficulty);
    }
}
