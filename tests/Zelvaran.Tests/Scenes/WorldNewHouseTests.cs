using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Scenes;
using Zelvaran.UI;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.Scenes;

/// <summary>The house menu in the built hub town, with the game's persistent UI object made before it.</summary>
public sealed class WorldNewHouseTests : GameTest
{
    [Fact]
    public void The_counter_is_the_menu_the_aim_finds_it_it_lists_the_town_runners_in_order_and_the_hints_measure_to_it()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        SettingsService.GetOrCreate();
        UiRuntime.Create();
        GameScenes.RegisterAll();
        Zelvaran.Net.NetworkManager.Create();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        EngineLoop.Step(0.02f);

        var menu = Assert.Single(GameObject.FindAll<ActivityHouseMenu>());
        Assert.Equal(TownLayout.ActivityHouseCounter, menu.Transform.Position);
        Assert.Equal(TownLayout.ActivityHouse.Name, menu.Transform.Parent!.GameObject.Name);
        var expected = WorldNewSpaces.HouseOrder.Select(id => GameObject.Find("Activity_" + id)?.GetComponent<ActivityRunner>())
            .Where(r => r != null).ToArray();
        Assert.NotEmpty(expected);
        Assert.Equal(expected, menu._runners);

        // The counter's box moved onto the menu: nothing else stands along its top front edge.
        var box = Assert.Single(menu.GameObject.GetComponents<BoxCollider>());
        Assert.True(Vector3.Distance(new Vector3(11f, 1.2f, 0.9f), box.Size) < 1e-4f, box.Size.ToString());
        Assert.True(Vector3.Distance(new Vector3(0f, -0.6f, 0.45f), box.Center) < 1e-4f, box.Center.ToString());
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

        var hints = GameObject.Find(UiRuntime.ObjectName)!.GetComponent<OnboardingHints>()!;
        var found = hints.FindHouse();
        Assert.Same(menu, found);
        Assert.Equal(new Vector3(0f, 1.2f, 28.8f), found!.Position);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }
}
