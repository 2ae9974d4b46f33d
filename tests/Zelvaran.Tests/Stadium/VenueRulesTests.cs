/*
 * Tests the venue box and duck rules and the hub music, first as plain calculations and then as a
 * running component. The theories call VenueAmbience and HubMusicRules with fixed inputs, so a
 * changed size, level or scene name shows up there directly. The later tests build a HubMusic with
 * Music and drive it through Run, which steps it by hand in slices of 0.02 s instead of through
 * the engine loop. The level moves towards its target over time, so a test must run long enough
 * before it reads a settled value.
 */
using System.Numerics;
using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Stadium;

namespace Zelvaran.Tests.Stadium;

/// <summary>The venues' boxes and ducks, and the hub music's tracks, levels and fades.</summary>
public class VenueRulesTests : GameTest
{
    /// <summary>
    /// The offsets are in world axes and are not turned with the box, which is why the 90° rows
    /// swap x and z. Together the rows hold the half width between 13 and 13.1, the top between 8
    /// and 8.1 and the floor between 1 and 1.5 below the origin.
    /// </summary>
    public static TheoryData<Vector3, float, bool> Points => new()
    {
        { new Vector3(0f, 0f, 0f), 0f, true },
        { new Vector3(13f, 8f, 9f), 0f, true },
        { new Vector3(-13f, -1f, -9f), 0f, true },
        { new Vector3(0f, -1.5f, 0f), 0f, false },
        { new Vector3(13.1f, 0f, 0f), 0f, false },
        { new Vector3(0f, 8.1f, 0f), 0f, false },
        // Turned by 90°: the long side now runs along z.
        { new Vector3(0f, 0f, 12f), 90f, true },
        { new Vector3(12f, 0f, 0f), 90f, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_box_reaches_from_a_metre_below_its_origin_to_its_half_height_edges_included(Vector3 local, float yaw, bool inside)
    {
        // A centre away from the world's origin makes the rows fail if the venue's own position is
        // left out of the calculation.
        var centre = new Vector3(-260f, 0f, 40f);
        Assert.Equal(inside, VenueAmbience.IsInside(centre + local, centre, MathEx.FromEuler(0f, yaw, 0f), VenueAmbience.StadiumHalf));
    }

    [Theory]
    [InlineData(true, true, 0.15f)]
    [InlineData(true, false, 1f)]
    [InlineData(false, true, 1f)]
    [InlineData(false, false, 1f)]
    public void A_venue_is_ducked_only_while_the_listener_is_inside_the_other_and_it_plays(bool inside, bool active, float duck) =>
        Assert.Equal(duck, VenueAmbience.DuckFor(inside, active));

    [Theory]
    [InlineData("MainMenu", HubMusicRules.Track.Menu)]
    [InlineData("World", HubMusicRules.Track.Hub)]
    [InlineData("WorldNew", HubMusicRules.Track.Hub)]
    [InlineData("QuizStudio", HubMusicRules.Track.None)]
    [InlineData(null, HubMusicRules.Track.None)]
    public void Scenes_have_their_tracks(string? scene, HubMusicRules.Track track) => Assert.Equal(track, HubMusicRules.For(scene));

    /// <summary>
    /// The level is the track's full level times the setting held to 0..1: 0.28 × 0.5 = 0.14 for
    /// the hub, and a setting of 3 counts as 1 and gives 0.55. NaN must end as silence, and being
    /// inside a venue leaves the menu track alone.
    /// </summary>
    [Theory]
    [InlineData(HubMusicRules.Track.Hub, 1f, false, 0.28f)]
    [InlineData(HubMusicRules.Track.Hub, 0.5f, false, 0.14f)]
    [InlineData(HubMusicRules.Track.Hub, 1f, true, 0f)]
    [InlineData(HubMusicRules.Track.Menu, 1f, true, 0.55f)]
    [InlineData(HubMusicRules.Track.Menu, 3f, false, 0.55f)]
    [InlineData(HubMusicRules.Track.Menu, -1f, false, 0f)]
    [InlineData(HubMusicRules.Track.Menu, float.NaN, false, 0f)]
    [InlineData(HubMusicRules.Track.None, 1f, false, 0f)]
    public void The_levels_follow_the_setting_and_the_hub_falls_silent_in_a_venue(HubMusicRules.Track track, float setting, bool inside, float level) =>
        Assert.Equal(level, HubMusicRules.Volume(track, setting, inside), 4);

    private static HubMusic Music() => new GameObject(HubMusic.ObjectName).AddComponent<HubMusic>();

    private static float Run(HubMusic music, string scene, float seconds)
    {
        // The time is summed in floats, so rounding can add one step more than seconds / 0.02. The
        // expectations are therefore rounded or read after the fade has settled.
        float t = 0f;
        for (; t < seconds; t += 0.02f) music.Step(0.02f, scene);
        return t;
    }

    [Fact]
    public void The_menu_track_fades_in_then_the_world_fades_it_out_switches_to_the_hub_track_and_fades_that_in()
    {
        var music = Music();
        Assert.Equal(string.Empty, music.CurrentTrack);
        music.Step(0.02f, "MainMenu");
        Assert.Equal("menu", music.CurrentTrack);
        // A level of 0.3 after about half a second means a fade of roughly 0.6 a second, so the
        // full 0.55 needs a little under one second.
        Run(music, "MainMenu", 0.5f);
        Assert.Equal(0.3f, music.Level, 2);
        Run(music, "MainMenu", 1f);
        Assert.Equal(0.55f, music.Level, 3);
        Assert.Equal(0.55f, music.Source!.Volume, 3);
        Assert.True(music.Source.Loop);
        Assert.Equal(0f, music.Source.SpatialBlend);

        // Half a second is too short to fade 0.55 out, so the old track must still be the current
        // one. The switch comes once it is silent, within the next half second.
        Run(music, "WorldNew", 0.5f);
        Assert.Equal("menu", music.CurrentTrack);
        Run(music, "WorldNew", 0.5f);
        Assert.Equal("hub", music.CurrentTrack);
        Run(music, "WorldNew", 1f);
        Assert.Equal(0.28f, music.Level, 3);
    }

    [Fact]
    public void In_the_world_the_hub_track_falls_silent_in_the_stadium_and_under_the_music_duck_and_comes_back_outside()
    {
        var stadium = new GameObject("Stadium");
        stadium.Transform.Position = new Vector3(-260f, 0f, 40f);
        stadium.AddComponent<StadiumMusic>();
        var ears = new GameObject("Ears");
        // The listener stands 10 m along x and 1 m up from the stadium's origin, inside the box.
        // Moving it to x = -200 below puts it 60 m away, far past the half width of 13.
        ears.Transform.Position = new Vector3(-250f, 1f, 40f);
        ears.AddComponent<AudioListener>();
        var music = Music();
        Run(music, "WorldNew", 1f);
        Assert.Equal(0f, music.Level, 3);
        ears.Transform.Position = new Vector3(-200f, 1f, 40f);
        Run(music, "WorldNew", 1f);
        Assert.Equal(0.28f, music.Level, 3);
        // The duck is held in the name of an owner, so the release below must pass the same
        // object.
        MusicDuck.Acquire(this);
        Run(music, "WorldNew", 1f);
        Assert.Equal(0f, music.Level, 3);
        MusicDuck.Release(this);
        Run(music, "WorldNew", 1f);
        Assert.Equal(0.28f, music.Level, 3);

        // A new world's venues and listener are found again within two seconds.
        EngineObject.Destroy(stadium);
        EngineObject.Destroy(ears);
        // One engine frame runs between destroying the old venue and listener and building the new
        // ones, so the music has to drop what it had found before.
        EngineLoop.Step(0.02f);
        var again = new GameObject("Stadium2");
        again.Transform.Position = new Vector3(-260f, 0f, 40f);
        again.AddComponent<StadiumMusic>();
        var ears2 = new GameObject("Ears2");
        ears2.Transform.Position = new Vector3(-258f, 1f, 40f);
        ears2.AddComponent<AudioListener>();
        // The 2.5 s cover up to two seconds until the new objects are found, plus the fade: 0.28
        // at about 0.6 a second takes just under half a second.
        Run(music, "WorldNew", 2.5f);
        Assert.Equal(0f, music.Level, 3);
    }

    [Fact]
    public void The_hub_music_is_made_once_outside_batch_mode_with_its_two_loops_registered()
    {
        // The second call must find the first one's object and add nothing. The clips are loaded
        // by path afterwards because creating the music is what has to make them available.
        HubMusic.Create();
        HubMusic.Create();
        Assert.Single(GameObject.FindAll<HubMusic>());
        Assert.NotNull(Resources.Load<AudioClip>("Music/menu"));
        Assert.NotNull(Resources.Load<AudioClip>("Music/hub"));
    }
}
