/*
 * Drives the combat effects against a live engine and judges them by what they leave in the scene:
 * game objects found by name, their particle counts and their audio sources. Settings reach the
 * effects through ServiceLocator, so a test registers its SettingsService before it triggers an
 * effect. Time moves only through EngineLoop.Step, at 0.02 s a step.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>The fight's sounds and blood in the world, with and without the settings service.</summary>
public sealed class CombatEffectsTests : GameTest
{
    /// <summary>
    /// Adds particle systems and audio sources of that name, so one helper serves for bursts and
    /// sounds; an object carrying both would count twice.
    /// </summary>
    private static int Objects(string name) =>
        GameObject.FindAll<ParticleSystem>().Count(p => p.GameObject.Name == name) +
        GameObject.FindAll<AudioSource>().Count(s => s.GameObject.Name == name);

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)] // blood switched off: the swish still plays, nothing is sprayed
    [InlineData(null, true, 1)] // no settings count as on
    [InlineData(true, false, 0)] // fists never bleed
    public void A_stab_sprays_blood_only_when_the_settings_allow_it(bool? blood, bool knife, int bursts)
    {
        // The null row registers nothing, which leaves the effect to run without settings.
        if (blood is bool on)
        {
            var settings = new SettingsService(null);
            settings.Current.Blood = on;
            ServiceLocator.Register(settings);
        }
        CombatEffects.Hit(new Vector3(0f, 1.3f, 0f), knife);
        EngineLoop.Step(0.02f);
        Assert.Equal(bursts, Objects(CombatEffects.BloodObjectName));
        // A sound plays either way.
        Assert.Equal(1, Objects(Sfx.OneShotObjectName));
    }

    [Fact]
    public void Blood_is_thirty_falling_drops_gone_after_two_seconds()
    {
        CombatEffects.Blood(new Vector3(0f, 1.3f, 0f));
        var particles = GameObject.FindAll<ParticleSystem>().Single();
        EngineLoop.Step(0.02f);
        Assert.Equal(30, particles.ParticleCount);
        Assert.False(particles.Loop);
        Assert.Equal(CombatEffects.BloodColor, particles.StartColor);
        // With the step above this makes 96 steps, or 1.92 s, and the burst must still exist. Ten
        // more reach 2.12 s, past its two seconds.
        for (int i = 0; i < 95; i++) EngineLoop.Step(0.02f);
        Assert.Equal(1, Objects(CombatEffects.BloodObjectName));
        for (int i = 0; i < 10; i++) EngineLoop.Step(0.02f);
        Assert.Equal(0, Objects(CombatEffects.BloodObjectName));
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(0f, 0.7f, 0f)]
    public void Sounds_play_at_the_effects_volume_times_their_own(float effects, float own, float volume)
    {
        var settings = new SettingsService(null);
        settings.Current.EffectsVolume = effects;
        ServiceLocator.Register(settings);
        CombatEffects.Play(CombatEffects.Gulp, Vector3.Zero, own);
        // Single throws unless exactly one such source exists, so this also proves that one call
        // makes one sound.
        var source = GameObject.FindAll<AudioSource>().Single(s => s.GameObject.Name == Sfx.OneShotObjectName);
        Assert.Equal(volume, source.Volume, 3);
        Assert.Same(CombatEffects.Gulp, source.Clip);
    }
}
