/*
 * Loads the real world scene before each test and checks the placed objects rather than made-up
 * ones, so moving a stand, a pad or anything solid between them can fail here. Buttons are matched
 * to a runner by reference, and reach is tested by casting a ray from a standing player's eye.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Activities;

/// <summary>Every runner of the town has its ready and start buttons, and a player standing on a runner's pad
/// reaches both without stepping off it (stepping off signs him out).</summary>
public sealed class SignUpStandTests : GameTest
{
    private const float EyeHeight = 1.6f;

    /// <summary>
    /// The scenes are registered and the network manager exists before the world loads; one step
    /// then runs before a test looks for objects.
    /// </summary>
    public SignUpStandTests()
    {
        GameScenes.RegisterAll();
        Zelvaran.Net.NetworkManager.Create();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        EngineLoop.Step(0.02f);
    }

    [Fact]
    public void Every_runner_of_the_town_has_one_ready_and_one_start_button()
    {
        var runners = GameObject.FindAll<ActivityRunner>();
        Assert.NotEmpty(runners);
        var ready = GameObject.FindAll<ActivityReadyButton>();
        var start = GameObject.FindAll<ActivityStartButton>();
        foreach (var runner in runners)
        {
            Assert.Single(ready, b => ReferenceEquals(b.Runner, runner));
            Assert.Single(start, b => ReferenceEquals(b.Runner, runner));
        }
    }

    [Fact]
    public void From_the_pads_edge_nearest_its_stand_a_player_aims_at_both_buttons_within_reach()
    {
        float reach = new InteractionConfig().Reach;
        var zones = GameObject.FindAll<ActivityZone>();
        Assert.NotEmpty(zones);
        foreach (var zone in zones)
        {
            var box = zone.GetComponent<BoxCollider>()!;
            var buttons = GameObject.FindAll<Component>().OfType<IInteractable>().OfType<Component>()
                .Where(c => c is ActivityReadyButton r && ReferenceEquals(r.Runner, zone.Runner) ||
                            c is ActivityStartButton s && ReferenceEquals(s.Runner, zone.Runner)).ToList();
            Assert.Equal(2, buttons.Count);
            foreach (var button in buttons)
            {
                var target = button.Transform.Position;
                // The point of the pad (10 cm inside its edge) nearest the button, at eye height.
                var local = zone.Transform.InverseTransformPoint(target) - box.Center;
                // Clamping in the pad's own space keeps this right for a turned pad. A pad 2 m
                // wide has a half of 1 m, so the feet stay within 0.9 m of its centre.
                var half = box.Size / 2f - new Vector3(0.1f);
                var inside = Vector3.Clamp(local, -half, half) + box.Center;
                var feet = zone.Transform.TransformPoint(new Vector3(inside.X, 0f, inside.Z));
                Assert.True(zone.Contains(feet + Vector3.UnitY * 0.5f), $"{zone.Runner!.ActivityId}: {feet} is off the pad");
                var eye = feet + Vector3.UnitY * EyeHeight;
                var toButton = target - eye;
                // The ray is no longer than the reach and passes through triggers. The first solid
                // thing it meets must be the button itself, so an obstacle in between fails the
                // check below.
                Assert.True(Physics.Raycast(eye, Vector3.Normalize(toButton), out var hit, reach, triggers: QueryTriggers.Ignore),
                    $"{zone.Runner!.ActivityId}: {button.GameObject.Name} is {toButton.Length():0.00} m from the pad's edge, past reach {reach}");
                Assert.Same(button.GameObject, hit.GameObject);
            }
        }
    }
}
