/*
 * Plays whole scenes through a real server and client in one process and judges them by pixels of
 * captured frames. A test calls Open first, which sets up the services, builds a hall or a stadium
 * as a network scene and fills the fields for the screen, seats, music and camera; hall tests then
 * call Seat. After that it changes something, waits with RealTime.Until for the state to settle,
 * captures a frame and measures it. The pixel helpers sample fixed parts of the frame, so their
 * limits hold only for the camera positions set here. A wait on a condition that is never true
 * serves as a plain pause, and its result is ignored.
 */
using System.Numerics;
using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Tests.Video;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Stadium;
using Zelvaran.Tests.Stadium;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.Cinema;

/// <summary>The cinema hall seen from a seat and the stadium at night, in a real window: the seated viewer's HUD
/// in each language, the hall with its lights on and off, the glow round a bright film, splats on the picture,
/// and the stadium's light show against silence.</summary>
public sealed class VenuesWindowTests : GameTest
{
    private const string Scene = "VenuesWindowWorld";
    private NetworkManager _manager = null!;
    private CinemaScreen? _screen;
    private SeatingArea? _seats;
    private StadiumMusic? _music;
    private Camera? _camera;

    /// <summary>
    /// The connections are stopped before the base class clears up, the client ahead of the server
    /// it is connected to.
    /// </summary>
    public override void Dispose()
    {
        _manager.Client.StopConnection();
        _manager.Server.StopConnection(true);
        Clipboard.OverrideText = null;
        base.Dispose();
    }

    /// <summary>
    /// Brings up window, language, services, files and network in that order and returns once the
    /// scene's music is running on the client. Paths for profiles, films, resume data and music
    /// lead into the test's own data folder, so neither reads nor writes reach a player's files.
    /// All of this is set before the scene loads, as the scene's objects may need it from their
    /// first frame.
    /// </summary>
    private void Open(string language, bool stadium)
    {
        TestWindow.InitializeLoop();
        Loc.Folder = Path.Combine(Application.ContentPath, Loc.FolderName);
        Loc.SetLanguage(language);
        Loc.Reload();
        _manager = NetworkManager.Create();
        NetworkPrefabs.EnsureRegistered(_manager);
        ServiceLocator.Register(new PlayerSession());
        ServiceLocator.Register(new SettingsService(null));
        PlayerProfileStore.PathOverride = Path.Combine(DataDir, "profiles.json");
        InputSystem.AddVirtualKeyboard();
        string films = Path.Combine(DataDir, "films");
        Directory.CreateDirectory(films);
        // The tests later select the film by this name.
        File.Copy(TestFilms.Tone, Path.Combine(films, "wide.mp4"));
        CinemaPlaylist.Folder = films;
        CinemaResume.PathOverride = Path.Combine(DataDir, CinemaResume.FileName);
        string music = Path.Combine(DataDir, "Music");
        Directory.CreateDirectory(music);
        TestTracks.Wav(Path.Combine(music, "Ночной матч.wav"), 30f);
        MusicPlaylist.Folder = music;
        // Only registered here: the builder runs when LoadGlobalScene asks for the scene further
        // down, and that is when the screen, seat, music and camera fields get their values.
        SceneRegistry.Register(Scene, _ =>
        {
            RenderSettings.AmbientColor = new Color(0.05f, 0.05f, 0.08f);
            var town = new TownSceneBuilder();
            if (stadium)
            {
                var root = town.AddStructure(StadiumBuilder.Build());
                _music = WorldNewStadium.Build(root.Transform, new StadiumConfig());
                Floor(new Vector3(-260f, -0.5f, 40f));
                var grass = Primitives.Create(PrimitiveType.Plane, new Material(Shader.Lit, "Grass") { Color = new Color(0.2f, 0.45f, 0.2f) }, "Pitch");
                grass.Transform.Position = new Vector3(-260f, 0.005f, 40f);
                grass.Transform.LocalScale = new Vector3(6f, 1f, 5f);
            }
            else
            {
                _screen = WorldNewCinema.Build(town);
                _seats = GameObject.Find(WorldNewCinema.SeatsName)!.GetComponent<SeatingArea>();
                // The venue ambience lives with a stadium's music; one stands far off.
                var far = new GameObject("StadiumRoot");
                far.Transform.Position = new Vector3(-260f, 0f, 40f);
                _music = WorldNewStadium.Build(far.Transform, new StadiumConfig());
                var spawn = new GameObject("SpawnPoint_0");
                // The player appears just above the exit point of seat 24, the same seat that Seat
                // asks for, so he starts next to it.
                spawn.Transform.Position = _seats!.Spots[24].ExitPoint!.Position + new Vector3(0f, 0.1f, 0f);
                spawn.AddComponent<PlayerSpawnPoint>().Index = 0;
                new GameObject("Spawner").AddComponent<NetworkPlayerSpawner>().PlayerTemplate = NetworkPrefabs.Player;
            }
            var cam = new GameObject("TestCamera") { Tag = Camera.MainCameraTag };
            _camera = cam.AddComponent<Camera>();
            _camera.ClearFlags = CameraClearFlags.SolidColor;
            _camera.BackgroundColor = new Color(0.02f, 0.02f, 0.04f);
            _camera.FieldOfView = 60f;
            _camera.Depth = 50f;
            cam.AddComponent<Zelvaran.Engine.Audio.AudioListener>();
        });
        // Port 0 lets the system choose a free port, which the client then reads from the server
        // once that has started.
        Assert.True(_manager.Server.StartConnection(0));
        Assert.True(RealTime.Until(() => _manager.Server.Started));
        Assert.True(_manager.Client.StartConnection("127.0.0.1", _manager.Server.Port));
        Assert.True(RealTime.Until(() => _manager.Client.IsAuthenticated));
        Assert.True(_manager.Scenes.LoadGlobalScene(Scene));
        // Both kinds of scene set the music, the hall through its far-off stadium, so this one
        // wait fits either.
        Assert.True(RealTime.Until(() => _music is { IsClientInitialized: true }, 20));
    }

    /// <summary>
    /// An invisible floor to stand on: the box is one high and centred at y = -0.5, which puts its
    /// top at y = 0.
    /// </summary>
    private static void Floor(Vector3 at)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = at;
        floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
    }

    /// <summary>Seated in the hall's middle row, the test camera at the seat's eyes looking at the screen.</summary>
    private CinemaSeatControls Seat()
    {
        var controls = _screen!.GetComponent<CinemaSeatControls>()!;
        // Sitting needs both ends: the seats spawned on the network and a player object belonging
        // to the local connection.
        Assert.True(RealTime.Until(() => _seats!.IsNetworkSpawned && _manager.Server.LocalConnection?.FirstObject != null, 20));
        // With the player's own cameras off, inactive ones included, the captured frame shows the
        // test camera's view.
        foreach (var own in _manager.Server.LocalConnection!.FirstObject!.GetComponentsInChildren<Camera>(includeInactive: true)) own.Enabled = false;
        _seats!.RequestSit(24);
        Assert.True(RealTime.Until(() => controls.IsViewing, 20));
        // The eyes are taken as 0.45 above the sit point, and the camera is turned from there to
        // the middle of the picture.
        var eye = _seats.Spots[24].SitPoint!.Position + new Vector3(0f, 0.45f, 0f);
        _camera!.Transform.Position = eye;
        var picture = _screen.Transform.Find(CinemaScreenSurface.PreparedScreenName)!.Position;
        _camera.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(picture - eye), Vector3.UnitY);
        return controls;
    }

    private static float Brightness(Texture2D shot)
    {
        double sum = 0;
        int n = 0;
        for (int y = 0; y < shot.Height; y += 4)
        for (int x = 0; x < shot.Width; x += 4)
        {
            var c = shot.GetPixel(x, y);
            sum += c.R + c.G + c.B;
            n++;
        }
        return (float)(sum / n / 3);
    }

    /// <summary>Light grey and white pixels (letters) in a part of the frame, rows counted from the bottom.</summary>
    private static int Bright(Texture2D shot, int x0, int x1, int y0, int y1)
    {
        // All three channels must pass 0.6, so white (0.9, 0.9, 0.9) counts and a strong yellow
        // (0.9, 0.9, 0.1) does not. The upper bounds x1 and y1 are not included.
        int n = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var c = shot.GetPixel(x, y);
            if (c.R > 0.6f && c.G > 0.6f && c.B > 0.6f) n++;
        }
        return n;
    }

    /// <summary>Strongly coloured pixels in the upper part of the frame, where the roof spots' beams hang (the lit
    /// pitch below is green whatever plays).</summary>
    private static int Colourful(Texture2D shot)
    {
        int n = 0;
        // Starts a little above the middle, at row 396 of a frame 720 high. Multiplying before
        // dividing matters, as 11 / 20 alone would be 0 in whole numbers.
        for (int y = shot.Height * 11 / 20; y < shot.Height; y += 3)
        for (int x = 0; x < shot.Width; x += 3)
        {
            var c = shot.GetPixel(x, y);
            // The gap between strongest and weakest channel measures colour: (0.9, 0.5, 0.4) gives
            // 0.5 and counts, a warm white of (0.9, 0.8, 0.7) gives 0.2 and does not.
            if (MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.3f) n++;
        }
        return n;
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void Seated_the_viewer_sees_the_key_help_the_column_the_now_playing_line_and_the_download_bar(string language)
    {
        Open(language, stadium: false);
        var controls = Seat();
        // The column is opened the way a viewer would do it, by a click on the toggle.
        controls.Hud.Toggle!.OnClick.Invoke();
        Assert.True(RealTime.Until(() => controls.KeysShown && controls.Hud.ColumnShown, 10));
        var keys = TestWindow.Capture("seat-keys-" + language);
        // Letters are looked for in the middle half of the width and the lowest sixth of the
        // height, where the key help is drawn.
        Assert.True(Bright(keys, keys.Width / 4, keys.Width * 3 / 4, 0, keys.Height / 6) > 30, "no key help at the bottom");

        _screen!.RequestSelect("wide.mp4", "Тон / Tone");
        Assert.True(RealTime.Until(() => _screen.IsPrepared && _screen.VideoIsPlaying, 20));
        // A fetcher set by hand to look 42 percent done brings up the download bar without any
        // downloader being started.
        _screen._youtube = new YouTubeFetcher { _percent = 42, _state = FetchState.Running };
        Assert.True(RealTime.Until(() => controls.NowShown && controls.DownloadShown && controls.Hud.ProgressShown, 10));
        // A pause of half a second, so that the HUD is drawn in its new state before the capture.
        RealTime.Until(() => false, 0.5);
        var playing = TestWindow.Capture("seat-playing-" + language);
        Assert.True(Bright(playing, playing.Width / 3, playing.Width * 2 / 3, playing.Height * 5 / 6, playing.Height) > 20, "no now-playing line at the top");
        Assert.Contains(Loc.T("cinema.yt.downloading", 42), controls.Hud.DownloadText, StringComparison.Ordinal);
        // Taken away again so that the made-up download does not stay with the screen during
        // teardown.
        _screen._youtube = null;
    }

    /// <summary>Mean brightness of the lowest quarter of the frame: the rows of seats before the viewer.</summary>
    private static float SeatsBrightness(Texture2D shot)
    {
        double sum = 0;
        int n = 0;
        for (int y = 0; y < shot.Height / 4; y += 3)
        for (int x = 0; x < shot.Width; x += 3)
        {
            var c = shot.GetPixel(x, y);
            sum += c.R + c.G + c.B;
            n++;
        }
        // Dividing by the samples and then by the three channels gives a mean from 0 to 1 for
        // colours in that range.
        return (float)(sum / n / 3);
    }

    [Fact]
    public void The_hall_dims_with_its_lights_off_glows_in_the_films_colour_and_takes_splats_on_the_picture()
    {
        Open("en", stadium: false);
        Seat();
        RealTime.Until(() => false, 1.2);
        var on = TestWindow.Capture("hall-lights-on");
        // The settings are changed on a copy and applied as a whole. The copy carries a language
        // too, so it is given the one that Open set.
        var copy = SettingsService.GetOrCreate().Current.Clone();
        copy.CinemaLightsOff = true;
        copy.Language = "en";
        SettingsService.GetOrCreate().Apply(copy);
        // The hall fades to dark over game time (well under a second); a loaded frame steps less than it took.
        float darkAmbient = _screen!.Config?.DarkHallAmbient ?? VenueAmbience.HallDarkAmbient;
        Assert.True(RealTime.Until(() => MathF.Abs(IndoorLighting.Multiplier - darkAmbient) < 0.001f, 20), "the hall did not go dark");
        // Measured in game time from the moment the ambient light has arrived, so a slow machine
        // doesn't shorten the pause before the capture.
        double darkAt = Time.UnscaledTimeAsDouble;
        RealTime.Until(() => Time.UnscaledTimeAsDouble - darkAt > 0.5, 20);
        var off = TestWindow.Capture("hall-lights-off");
        float lit = SeatsBrightness(on), dark = SeatsBrightness(off);
        Console.WriteLine($"hall seats' brightness: lights on {lit:F3}, lights off {dark:F3}");
        // Asks for at least a tenth less light: seats at 0.200 with the lights on must fall below
        // 0.180.
        Assert.True(dark < lit * 0.9f, $"the seats are no darker with the lights off: {lit} -> {dark}");

        _screen!.RequestSelect("wide.mp4", "Tone");
        Assert.True(RealTime.Until(() => _screen.IsPrepared && _screen.VideoIsPlaying, 20));
        // The glow follows the film's picture, so it is awaited only after the film plays.
        Assert.True(RealTime.Until(() => _screen.Ambilight!.IsGlowing && _screen.Ambilight.GlowLight!.Intensity > 0.1f, 20),
            "the glow did not come up");
        var reactions = _screen.GetComponent<CinemaReactions>()!;
        var picture = _screen.Transform.Find(CinemaScreenSurface.PreparedScreenName)!;
        // These points are in the picture's local space, and TransformPoint carries them onto it
        // wherever it hangs and however large it is.
        foreach (var (u, v) in new[] { (-0.3f, 0.2f), (0.1f, -0.1f), (0.35f, 0.3f) })
            reactions.Splats.MakeSplat(picture.TransformPoint(new Vector3(u, v, 0f)));
        RealTime.Until(() => false, 1f);
        TestWindow.Capture("hall-film-glow-splats");
        Assert.Equal(3, reactions.LiveSplats);
    }

    [Fact]
    public void The_stadium_at_night_is_colourful_with_its_show_and_plain_in_silence()
    {
        Open("ru", stadium: true);
        // From the east concourse over the DJ stand, along the pitch to the west end wall.
        _camera!.Transform.Position = new Vector3(-236f, 7f, 40f);
        _camera.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(-262f, 3f, 40f) - _camera.Transform.Position), Vector3.UnitY);
        var show = _music!.GetComponent<StadiumLightShow>()!;
        RealTime.Until(() => false, 0.6);
        // The frame for comparison is taken before the music starts; camera and scene stay the
        // same for the second one, so added colour comes from the show.
        var silent = TestWindow.Capture("stadium-silence");
        _music.RequestTogglePlay();
        // Sound alone is not enough: the show fades in, and the capture waits until it is
        // practically at full level.
        Assert.True(RealTime.Until(() => _music.IsSounding && show.Level > 0.99f, 20), "the show did not start");
        RealTime.Until(() => false, 0.5);
        var lit = TestWindow.Capture("stadium-show");
        Assert.Contains("♪", _music.BoardText, StringComparison.Ordinal);
        int a = Colourful(silent), b = Colourful(lit);
        Console.WriteLine($"stadium colourful pixels: silence {a}, show {b}");
        // The margin of 50 samples keeps small differences between two frames from passing as a
        // show.
        Assert.True(b > a + 50, $"the show adds no colour: {a} -> {b}");
    }
}
