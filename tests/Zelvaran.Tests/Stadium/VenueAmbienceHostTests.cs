/*
 * Builds the real cinema hall and stadium in one scene and checks how they affect each other as
 * the listener moves between them. Each test starts the host, starts the film and the track,
 * places the listener, and lets time pass for the fades before reading duck levels and light
 * values. The ambience component found on the stadium's music is the source of the lamp lists and
 * the hall's box. The scene callback fills the fields, so nothing may use them before the start
 * helper has run.
 */
using System.Numerics;
using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Tests.Video;
using Zelvaran.Net;
using Zelvaran.Scenes;
using Zelvaran.Stadium;
using Zelvaran.Tests.Networking;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.Stadium;

/// <summary>The cinema hall as the town builds it and a stadium's music with its venue ambience, on a host in this
/// process, with a listener the test moves about.</summary>
public class VenueAmbienceHostTests : HostTest
{
    private const string Scene = "VenueWorld";
    private static readonly Vector3 StadiumAt = new(-260f, 0f, 40f);
    private CinemaScreen? _screen;
    private StadiumMusic? _music;
    private VenueAmbience? _ambience;
    private GameObject? _ears;

    public VenueAmbienceHostTests()
    {
        // Registered before the scene is built; the hall test later changes the lights setting
        // through this service.
        ServiceLocator.Register(new SettingsService(null));
        string films = Path.Combine(DataDir, "films");
        Directory.CreateDirectory(films);
        File.Copy(TestFilms.Counting, Path.Combine(films, "counting.mp4"));
        CinemaPlaylist.Folder = films;
        CinemaResume.PathOverride = Path.Combine(DataDir, CinemaResume.FileName);
        string music = Path.Combine(DataDir, "Music");
        Directory.CreateDirectory(music);
        // Twenty seconds of tone, so the track is still playing through the waits of either test.
        TestTracks.Wav(Path.Combine(music, "long.wav"), 20f);
        MusicPlaylist.Folder = music;
        SceneRegistry.Register(Scene, _ =>
        {
            var town = new TownSceneBuilder();
            _screen = WorldNewCinema.Build(town);
            var root = new GameObject("StadiumRoot");
            root.Transform.Position = StadiumAt;
            _music = WorldNewStadium.Build(root.Transform, new StadiumConfig());
            _ambience = _music.GetComponent<VenueAmbience>();
            _ears = new GameObject("Ears");
            _ears.Transform.Position = new Vector3(0f, 1f, 0f);
            _ears.AddComponent<AudioListener>();
        });
    }

    public override void Dispose()
    {
        Manager.Client.StopConnection();
        Manager.Server.StopConnection(true);
        base.Dispose();
    }

    /// <summary>
    /// The hall is the screen's parent, and its transform turns positions inside the hall into
    /// world positions.
    /// </summary>
    private Transform Hall => _screen!.Transform.Parent!;

    private void Start()
    {
        StartHost();
        LoadGlobal(Scene);
        Assert.True(StepUntil(() => _screen!.IsClientInitialized && _music!.IsClientInitialized));
        Frames(2);
    }

    /// <summary>
    /// Returns only once the film is active, since ducking and dimming are checked for a running
    /// film. The track helper does the same for the stadium.
    /// </summary>
    private void Film()
    {
        _screen!.RequestSelect("counting.mp4", "Counting");
        Assert.True(StepUntil(() => _screen.IsActive));
    }

    private void Track()
    {
        _music!.RequestSelect("long.wav", "Long");
        Assert.True(StepUntil(() => _music.IsActive));
    }

    /// <summary>
    /// Turns seconds into frames of 0.02 seconds, rounding up, so 1.2 seconds asks for about 60
    /// frames.
    /// </summary>
    private float Seconds(float s)
    {
        Frames((int)MathF.Ceiling(s / 0.02f));
        return s;
    }

    /// <summary>
    /// Pairs each lamp with its hall flag by index, so the two lists have to keep the same order.
    /// </summary>
    private List<(Light Lamp, bool Hall)> Lamps => _ambience!.CinemaLamps.Zip(_ambience.HallLamps).ToList();

    [Fact]
    public void In_the_hall_during_a_film_the_stadium_is_ducked_the_hall_dims_and_the_foyer_lamps_stay_on()
    {
        Start();
        _ears!.Transform.Position = Hall.TransformPoint(new Vector3(0f, 1.5f, 3f));
        Film();
        Track();
        // The duck levels settle within 0.4 seconds, but the light is read only after a further
        // 1.2, as it fades more slowly.
        Seconds(0.4f);
        Assert.Equal(0.15f, _music!.Duck, 3);
        Assert.Equal(1f, _screen!.Duck, 3);
        Seconds(1.2f);
        Assert.Equal(0.45f, IndoorLighting.Multiplier, 3);
        var lamps = Lamps;
        Assert.Equal(6, lamps.Count(l => l.Hall));
        Assert.Equal(2, lamps.Count(l => !l.Hall));
        // During a film the hall lamps drop to 12 percent of their normal intensity, while the two
        // others keep 1.4.
        Assert.All(lamps.Where(l => l.Hall), l => Assert.Equal(WorldNewCinema.HallLampIntensity * 0.12f, l.Lamp.Intensity, 3));
        Assert.All(lamps.Where(l => !l.Hall), l => Assert.Equal(1.4f, l.Lamp.Intensity, 3));
        // The hall's box is its lining's, reaching a metre below the floor.
        var (min, max) = _ambience!.CinemaBox;
        Assert.Equal(new Vector3(-12f, -1f, -10f), min);
        Assert.Equal(new Vector3(12f, 10f, 10f), max);
        // The hall's side lights were made on first use.
        Assert.True(_screen.GetComponent<CinemaSideLights>()!.IsConfigured);

        // The hall lights switched off: darker still, the hall lamps out.
        var copy = SettingsService.GetOrCreate().Current.Clone();
        copy.CinemaLightsOff = true;
        // The setting is changed on a clone and takes effect through Apply, while the film is
        // still running. The hall lamps then go from 12 percent to zero.
        SettingsService.GetOrCreate().Apply(copy);
        Seconds(1f);
        Assert.Equal(_screen.Config!.DarkHallAmbient, IndoorLighting.Multiplier, 3);
        Assert.All(Lamps.Where(l => l.Hall), l => Assert.Equal(0f, l.Lamp.Intensity, 3));
    }

    [Fact]
    public void In_the_playing_stadium_the_film_is_ducked_and_the_stadium_is_not_and_outside_both_nothing_is()
    {
        Start();
        Film();
        Track();
        // Five metres from the stadium's origin. The roles swap here: the film is ducked to 0.15,
        // the stadium plays in full and the indoor light stays at 1.
        _ears!.Transform.Position = StadiumAt + new Vector3(5f, 1f, 0f);
        Seconds(0.4f);
        Assert.Equal(0.15f, _screen!.Duck, 3);
        Assert.Equal(1f, _music!.Duck, 3);
        Assert.Equal(1f, IndoorLighting.Multiplier, 3);
        // A point outside both venues. Film and track still run, so the film's duck returning to 1
        // depends on the listener's place alone.
        _ears.Transform.Position = new Vector3(0f, 1f, 0f);
        Seconds(0.4f);
        Assert.Equal(1f, _screen.Duck, 3);
        Assert.Equal(1f, _music.Duck, 3);
    }
}
