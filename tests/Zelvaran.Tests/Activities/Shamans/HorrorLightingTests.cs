/*
 * Checks that the horror look can be put on and taken off without leaving traces. HorrorLighting
 * saves light intensities in TakeOver, dims them in Apply and puts them back in Restore, so the
 * calls must come in that order. HorrorLocalAvatar does the same for an avatar's combat and
 * movement, each with its own pair of calls. The cases concentrate on what changes between the two
 * ends: lights destroyed, switched off or created late, and avatars that lack the components.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Player;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The horror dark on its own: lights that go out, go away or come later, a location without a van, the
/// headlamp's level, and the local avatar's combat and movement taken over and given back.</summary>
public sealed class HorrorLightingTests : GameTest
{
    private static Light NewLight(string name, LightType type, float intensity)
    {
        var light = new GameObject(name).AddComponent<Light>();
        light.Type = type;
        light.Intensity = intensity;
        return light;
    }

    [Fact]
    public void Lights_put_out_destroyed_or_lit_later_and_a_location_without_a_van()
    {
        var camera = new GameObject("Eye").AddComponent<Camera>();
        var sun = NewLight("Sun", LightType.Directional, 1f);
        var moon = NewLight("Moon", LightType.Directional, 0.4f);
        var offSun = NewLight("OffSun", LightType.Directional, 0.7f);
        offSun.Enabled = false;
        var lamp = NewLight("Lamp", LightType.Point, 2f);
        var outLamp = NewLight("OutLamp", LightType.Point, 4f);
        outLamp.Enabled = false;
        var lighting = new HorrorLighting();
        lighting.TakeOver(camera, new Light?[] { lamp, null, outLamp }, van: null, new ShamanConfig());
        Assert.Null(lighting.VanLamp);
        // The sort puts the sun before the moon whatever order the lights were found in. The
        // disabled directional light is not saved, whereas the room list keeps its disabled lamp
        // and drops only the null entry.
        Assert.Equal(new[] { sun, moon }, lighting.SavedDirectional.OrderBy(l => l.Name == "Moon"));
        Assert.Equal(new[] { lamp, outLamp }, lighting.SavedRoomLights);

        // The moon is destroyed while still on the saved list, so Apply and Restore must both cope
        // with a dead light. The step lets the destruction take effect first.
        moon.GameObject.Destroy();
        var later = NewLight("Later", LightType.Directional, 0.9f);
        EngineLoop.Step(0.02f);
        lighting.Apply(HorrorThreat.Watching);
        // Only lights saved at the take-over are dimmed: the sun falls from 1 to 0.11, while the
        // late light and the one that was off keep their values.
        Assert.Equal((0.11f, 0.9f, 0.7f), (sun.Intensity, later.Intensity, offSun.Intensity));
        // The lamp the spirit put out stays out and is dimmed all the same.
        Assert.Equal((0.44f, 0.88f), (lamp.Intensity, outLamp.Intensity), new ToleranceComparer());
        Assert.False(outLamp.Enabled);

        lighting.Restore();
        Assert.Equal((1f, 0.9f, 0.7f, 2f, 4f), (sun.Intensity, later.Intensity, offSun.Intensity, lamp.Intensity, outLamp.Intensity));
        // Restore returns the intensity only; a lamp that was off is not switched on by it.
        Assert.False(outLamp.Enabled);
        Assert.False(lighting.InForce);
        Assert.Same(camera, lighting.Camera);
        // A second restore, and an apply without a take-over, change nothing.
        sun.Intensity = 0.5f;
        lighting.Restore();
        lighting.Apply(HorrorThreat.Hunting);
        Assert.Equal(0.5f, sun.Intensity);
    }

    /// <summary>
    /// Compares dimmed intensities within 0.0001, since 2 × 0.22 and 4 × 0.22 need not be exact in
    /// floats.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;
        /// <summary>
        /// One hash for every pair, because two pairs that count as equal here could otherwise hash
        /// differently.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }

    /// <summary>
    /// Time matters only with the spectral view on during a warning, where the level is 3.3 at time
    /// 0 and 6 at about 0.131 s. With the view on and no warning it holds 6, and without the view
    /// the configured 3.5 stands even in a warning.
    /// </summary>
    [Theory]
    [InlineData(false, HorrorThreat.Warning, 0.3f, 3.5f)]
    [InlineData(true, HorrorThreat.Watching, 0.3f, 6f)]
    [InlineData(true, HorrorThreat.Hunting, 0.3f, 6f)]
    [InlineData(true, HorrorThreat.Warning, 0f, 3.3f)]
    [InlineData(true, HorrorThreat.Warning, 0.1308997f, 6f)]
    public void The_headlamp_keeps_its_configured_level_without_the_spectral_view_and_flickers_with_it_in_a_warning(
        bool spectral, HorrorThreat threat, float time, float level)
    {
        Assert.Equal(level, HorrorLighting.HeadlampLevel(spectral, threat, 3.5f, time), 3);
    }

    [Fact]
    public void The_avatar_loses_jumping_and_its_attack_hint_and_sprints_on_stamina_till_given_back()
    {
        var avatar = new GameObject("Avatar");
        var combat = avatar.AddComponent<PlayerCombat>();
        var body = new GameObject("Body");
        // The movement component sits on a child object while the take-over is given the parent,
        // so the search has to reach below the avatar itself.
        body.Transform.SetParent(avatar.Transform, false);
        var movement = body.AddComponent<PlayerMovement>();
        var part = new HorrorLocalAvatar();
        part.TakeOverCombat(avatar);
        part.TakeOverMovement(avatar);
        Assert.True(combat.SuppressAttackHint);
        Assert.Equal((true, false, 1f), (movement.Stamina.Enabled, movement.JumpEnabled, movement.Stamina.Value));
        var display = body.GetComponent<StaminaHud>()!;
        Assert.Same(display, part.StaminaDisplay);

        part.RestoreCombat();
        part.RestoreMovement();
        // The stamina display is removed by RestoreMovement, and a step is run before checking
        // that it is gone.
        EngineLoop.Step(0.02f);
        Assert.False(combat.SuppressAttackHint);
        Assert.Equal((false, true), (movement.Stamina.Enabled, movement.JumpEnabled));
        Assert.False(EngineObject.IsAlive(display));

        // An avatar with neither is left alone.
        var bare = new HorrorLocalAvatar();
        bare.TakeOverCombat(new GameObject("Bare"));
        bare.TakeOverMovement(null);
        Assert.Null(bare.Combat);
        Assert.Null(bare.Movement);
        bare.RestoreCombat();
        bare.RestoreMovement();
    }
}
