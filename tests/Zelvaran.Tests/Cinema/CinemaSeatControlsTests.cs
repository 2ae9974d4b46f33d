/*
 * Drives the seat controls of the cinema hall from end to end, on a host that is also its own
 * client. The constructor prepares the static services and registers a scene; Enter starts the
 * host, loads that scene and usually seats the player. Tests then queue key states or click the
 * HUD, step frames until the networked result arrives, and read the screen, the settings and the
 * HUD texts. Two theories at the end check the time and progress formatting without a scene.
 */
using System.Numerics;
using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Tests.Video;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.Cinema;

/// <summary>The hall as the town has it on a host in this process, with the host's avatar spawning beside the
/// front row's first seat and a one-film library.</summary>
public class CinemaSeatControlsTests : HostTest
{
    private const string World = "SeatWorld";
    /// <summary>
    /// These stay null until the scene callback has run, so tests touch them only after Enter.
    /// </summary>
    private CinemaScreen? _screen;
    private SeatingArea? _seats;
    private CinemaSeatControls? _controls;
    private CinemaReactions? _reactions;

    /// <summary>
    /// Paths and services are set up before any scene is built, so profiles, films and resume
    /// positions come from this test's own data folder. The virtual keyboard gives the queued key
    /// states a device to act on.
    /// </summary>
    public CinemaSeatControlsTests()
    {
        NetworkPrefabs.EnsureRegistered(Manager);
        ServiceLocator.Register(new PlayerSession());
        ServiceLocator.Register(new SettingsService(null));
        PlayerProfileStore.PathOverride = Path.Combine(DataDir, "profiles.json");
        InputSystem.AddVirtualKeyboard();
        string folder = Path.Combine(DataDir, "films");
        Directory.CreateDirectory(folder);
        File.Copy(TestFilms.Counting, Path.Combine(folder, "counting.mp4"));
        CinemaPlaylist.Folder = folder;
        CinemaResume.PathOverride = Path.Combine(DataDir, CinemaResume.FileName);
        // Registering only stores the callback; the hall is built when Enter loads the world.
        SceneRegistry.Register(World, _ =>
        {
            var town = new TownSceneBuilder();
            _screen = WorldNewCinema.Build(town);
            _seats = GameObject.Find(WorldNewCinema.SeatsName)!.GetComponent<SeatingArea>();
            _controls = _screen.GetComponent<CinemaSeatControls>();
            _reactions = _screen.GetComponent<CinemaReactions>();
            // Spawning at the first seat's exit point, slightly raised, puts the avatar beside the
            // seat it will ask for.
            var seat = _seats!.Spots[0].ExitPoint!.Position;
            var spawn = new GameObject("SpawnPoint_0");
            spawn.Transform.Position = seat + new Vector3(0f, 0.1f, 0f);
            spawn.AddComponent<PlayerSpawnPoint>().Index = 0;
            new GameObject("Spawner").AddComponent<NetworkPlayerSpawner>().PlayerTemplate = NetworkPrefabs.Player;
        });
    }

    /// <summary>
    /// The clipboard text and the mobile detector are static and would leak into later tests if not
    /// reset. The client stops before the server, and both before the base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        Clipboard.OverrideText = null;
        PlatformCapabilities.SetMobileDetectorForTests(null);
        Manager.Client.StopConnection();
        Manager.Server.StopConnection(true);
        base.Dispose();
    }

    private GameSettings Settings => SettingsService.CurrentOrNull!;

    private void Enter(bool sit = true)
    {
        StartHost();
        LoadGlobal(World);
        // Sitting needs a spawned seating area with its seats present, seat 0 free (occupant -1),
        // and a player object for the local connection; asking earlier could be lost.
        Assert.True(StepUntil(() => _seats!.IsNetworkSpawned && _seats.SeatCount == 50 && _seats.OccupantOf(0) == -1 &&
                                    _screen!.IsClientInitialized && LocalConnection.FirstObject != null));
        if (!sit) return;
        _seats!.RequestSit(0);
        Assert.True(StepUntil(() => _controls!.IsViewing));
        Frames(2);
    }

    /// <summary>
    /// Keys passed together are down in the same state. The empty state queued behind it releases
    /// them, so a later press of the same key counts as new.
    /// </summary>
    private static void Press(params Key[] keys)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(keys));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
    }

    private string Label => _screen!.LabelText;

    [Fact]
    public void Seated_the_host_sees_the_toggle_with_the_column_closed_and_standing_up_hides_everything()
    {
        Enter(sit: false);
        Frames(2);
        Assert.False(_controls!.IsViewing);
        Assert.False(_controls.Hud.ToggleShown);
        _seats!.RequestSit(0);
        Assert.True(StepUntil(() => _controls.IsViewing && _controls.Hud.ToggleShown));
        Assert.False(_controls.Hud.ColumnShown);
        Assert.False(_controls.KeysShown);
        Assert.False(_controls.NowShown);

        // The column starts closed, and one click on the toggle opens it.
        _controls.Hud.Toggle!.OnClick.Invoke();
        Frames(1);
        Assert.True(_controls.Hud.ColumnShown);
        // Nothing on the screen yet: the host is told how to put a link on.
        Assert.Equal(Loc.T("cinema.keys.host", 100) + "\n" + Loc.T("cinema.keys.youtube"), _controls.KeysText);

        _seats.RequestStand();
        Assert.True(StepUntil(() => !_controls.IsViewing));
        Frames(1);
        Assert.False(_controls.Hud.ToggleShown || _controls.Hud.ColumnShown || _controls.KeysShown || _controls.NowShown);
        // Standing up also folds the column, beyond merely hiding it.
        Assert.False(_controls.Hud.Expanded);
    }

    [Fact]
    public void The_hosts_P_plays_the_first_film_and_the_now_playing_line_shows_its_title_and_time()
    {
        Enter();
        Press(Key.P);
        Assert.True(StepUntil(() => _screen!.Source == "counting.mp4" && _screen.IsPlaying));
        // Playback can begin before the length is known, and the progress bar and the total time
        // need the length, so the test waits for it separately.
        Assert.True(StepUntil(() => _controls!.NowShown && _controls.Hud.ProgressShown && _screen!.KnownLength > 0f, 20));
        Assert.StartsWith(_screen!.DisplayTitle + "\n<size=75%>", _controls!.NowText);
        Assert.Contains(" / " + CinemaResume.Format(_screen.KnownLength), _controls.NowText);
        // With a film on, the key help stays away even with the column open.
        _controls.Hud.Toggle!.OnClick.Invoke();
        Frames(2);
        Assert.False(_controls.KeysShown);

        // The same key pauses a film that is already playing, and the pause note then goes at the
        // end of the time line, inside its size tag.
        Press(Key.P);
        Assert.True(StepUntil(() => !_screen.IsPlaying));
        Frames(2);
        Assert.EndsWith(" · " + Loc.T("cinema.hud.paused") + "</size>", _controls.NowText);
    }

    /// <summary>
    /// A step lands on a whole tenth: 0.05 goes up to 0.1, not to 0.15. At 0 the minus key changes
    /// nothing, yet the hint with 0 percent still appears.
    /// </summary>
    [Theory]
    [InlineData(1f, Key.Minus, 0.9f, 90)]
    [InlineData(1f, Key.NumpadMinus, 0.9f, 90)]
    [InlineData(0.05f, Key.Equals, 0.1f, 10)]
    [InlineData(0.05f, Key.NumpadPlus, 0.1f, 10)]
    [InlineData(0f, Key.Minus, 0f, 0)]
    public void The_volume_keys_step_by_tenths_and_show_the_new_volume(float from, Key key, float to, int percent)
    {
        Enter();
        // The start value is applied through a copy, the way settings are replaced as a whole, so
        // the key acts on what the service currently holds.
        var copy = Settings.Clone();
        copy.CinemaVolume = from;
        SettingsService.GetOrCreate().Apply(copy);
        Press(key);
        Frames(3);
        Assert.Equal(to, Settings.CinemaVolume, 4);
        Assert.Contains(Loc.T("cinema.volume", percent), Label, StringComparison.Ordinal);
    }

    [Fact]
    public void L_and_O_toggle_the_hall_lights_and_the_glow_with_their_hints_and_L_wins_a_frame_with_both()
    {
        Enter();
        Assert.False(Settings.CinemaLightsOff);
        Press(Key.L);
        Frames(3);
        Assert.True(Settings.CinemaLightsOff);
        Assert.Contains(Loc.T("cinema.lights.off"), Label, StringComparison.Ordinal);
        Press(Key.O);
        Frames(3);
        Assert.False(Settings.CinemaAmbilight);
        Assert.Contains(Loc.T("cinema.ambilight.off"), Label, StringComparison.Ordinal);
        // The glow is already off here. Had O been handled as well, it would be on again, so its
        // staying off shows that only L took effect.
        Press(Key.L, Key.O);
        Frames(3);
        Assert.False(Settings.CinemaLightsOff);
        Assert.False(Settings.CinemaAmbilight);
        Assert.Contains(Loc.T("cinema.lights.on"), Label, StringComparison.Ordinal);
    }

    [Fact]
    public void A_window_holding_the_input_focus_stops_every_key_but_the_HUD_still_follows_the_film()
    {
        Enter();
        var focus = UiInputFocus.GetOrCreate();
        // The test itself is the owner of the focus and has to release it with the same object.
        focus.Acquire(this);
        Press(Key.P);
        Frames(3);
        Press(Key.Minus, Key.L, Key.Digit1);
        Frames(3);
        Assert.Equal(string.Empty, _screen!.Source);
        Assert.Equal(1f, Settings.CinemaVolume);
        Assert.False(Settings.CinemaLightsOff);
        Assert.Equal(0, _reactions!.ReactionsPlayed);
        // Selecting directly on the screen bypasses the keys, so a film starts while the focus is
        // still held and the now-playing line must pick it up.
        _screen.RequestSelect("counting.mp4", "Counting");
        Assert.True(StepUntil(() => _controls!.NowShown && _controls.NowText.StartsWith("Counting\n", StringComparison.Ordinal)));
        focus.Release(this);
    }

    [Fact]
    public void Ctrl_V_puts_the_clipboards_link_on_and_the_paste_button_with_an_empty_clipboard_asks_for_one()
    {
        Enter();
        // Blank text counts as an empty clipboard: the hint asks for a link and the source stays
        // empty.
        Clipboard.OverrideText = "   ";
        _controls!.PasteLinkFromClipboard();
        Frames(2);
        Assert.Contains(Loc.T("cinema.link.copy_first"), Label, StringComparison.Ordinal);
        Assert.Equal(string.Empty, _screen!.Source);

        // V alone is no paste.
        const string link = "https://example.org/film.mp4";
        // The link is in place before V is pressed alone, so the missing Ctrl is the only reason
        // nothing is put on.
        Clipboard.OverrideText = link;
        Press(Key.V);
        Frames(3);
        Assert.Equal(string.Empty, _screen.Source);
        Press(Key.LeftCtrl, Key.V);
        Assert.True(StepUntil(() => _screen.Source == link));
        // The video app button opens nothing here and says so.
        _controls.OpenYouTube();
        Frames(2);
        Assert.Contains(Loc.T("cinema.link.app_missing"), Label, StringComparison.Ordinal);
    }

    [Fact]
    public void The_digit_keys_react_at_the_picture_and_three_throws_a_tomato_that_splats()
    {
        Enter();
        Press(Key.Digit2);
        Assert.True(StepUntil(() => _reactions!.ReactionsPlayed == 1));
        Frames(45);
        Press(Key.Digit3);
        // The tomato marks the picture only when it lands, so the test waits for the splat and not
        // just for the key.
        Assert.True(StepUntil(() => _reactions!.SplatsMade == 1));
        var splat = GameObject.Find(TomatoSplats.SplatName)!;
        Assert.True(Vector3.Distance(splat.Transform.Position, _reactions!.ScreenCenter) < 7f);
    }

    [Fact]
    public void On_a_mobile_device_the_key_help_never_shows_but_the_column_does()
    {
        // Set before Enter, so the hall is built and the controls run with the mobile answer from
        // the start.
        PlatformCapabilities.SetMobileDetectorForTests(() => true);
        Enter();
        _controls!.Hud.Toggle!.OnClick.Invoke();
        Frames(2);
        Assert.True(_controls.Hud.ColumnShown);
        Assert.False(_controls.KeysShown);
    }

    [Fact]
    public void The_seat_guide_marks_a_free_seat_of_the_hall_that_the_player_aims_at_and_none_once_he_sits()
    {
        Enter(sit: false);
        var hall = _screen!.Transform.Parent!;
        var lights = _screen.GameObject.AddComponent<CinemaSideLights>();
        lights.Configure(hall, new CinemaConfig());
        var guide = lights.Guide!;
        var player = LocalConnection.FirstObject!.GetComponent<NetworkPlayer>()!;
        var interactor = player.GetComponentInChildren<Interactor>()!;
        var spot = _seats!.Spots[1];
        var eye = new GameObject("Eye").Transform;
        // The eye sits 1.2 above the second seat and 0.6 in front of it, looking back down at the
        // seat. Replacing both origins of the interactor makes the aim independent of where the
        // avatar stands.
        eye.Position = spot.Transform.Position + new Vector3(0f, 1.2f, 0f) + spot.Transform.Forward * 0.6f;
        eye.Rotation = MathEx.LookRotation(Vector3.Normalize(spot.Transform.Position - eye.Position), Vector3.UnitY);
        interactor.RayOrigin = eye;
        interactor.ReachOrigin = eye;
        var camera = new GameObject("GuideCamera").AddComponent<Zelvaran.Engine.Rendering.Camera>();
        camera.Transform.Position = eye.Position + new Vector3(0f, 0.5f, 0f);
        guide.Follow(interactor, camera);
        Assert.True(StepUntil(() => guide.IsShowing));
        var marker = guide.Marker!.Transform;
        // The marker floats 0.85 above the seat's own position.
        Assert.True(Vector3.Distance(spot.Transform.Position + new Vector3(0f, 0.85f, 0f), marker.Position) < 1e-3f);
        // The square, flat in its own x-z plane, stands facing the camera.
        var toCamera = Vector3.Normalize(camera.Transform.Position - marker.Position);
        // The square's normal is its up axis. The absolute value accepts either side facing the
        // camera, and 0.99 leaves a small tolerance for the angle.
        Assert.True(MathF.Abs(Vector3.Dot(marker.Up, toCamera)) > 0.99f);
        Assert.Equal(4, marker.ChildCount);

        _seats.RequestSit(1);
        // The seat is granted over the network first; only then can the guide be expected to hide.
        Assert.True(StepUntil(() => _seats.HasLocalOccupant));
        Assert.True(StepUntil(() => !guide.IsShowing));
    }

    /// <summary>
    /// A length of 0 means unknown and leaves out the total. 3725 seconds is 1 hour, 2 minutes and
    /// 5 seconds, hence 1:02:05; hours appear only when needed. The {p} mark is replaced at run
    /// time because attribute values must be constants and the pause text is localized.
    /// </summary>
    [Theory]
    [InlineData(42f, 0f, false, "0:42")]
    [InlineData(42f, 120f, false, "0:42 / 2:00")]
    [InlineData(42f, 0f, true, "0:42 · {p}")]
    [InlineData(3725f, 7200f, true, "1:02:05 / 2:00:00 · {p}")]
    public void The_time_line_shows_the_position_the_known_length_and_a_pause(float position, float length, bool paused, string expected) =>
        Assert.Equal(expected.Replace("{p}", Loc.T("cinema.hud.paused"), StringComparison.Ordinal), CinemaSeatText.Time(position, length, paused));

    /// <summary>
    /// An unknown length gives 0 instead of a division by zero, 10 of 40 seconds gives 0.25, a
    /// position past the end is held at 1, and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f)]
    [InlineData(10f, 40f, 0.25f)]
    [InlineData(50f, 40f, 1f)]
    [InlineData(float.NaN, 40f, 0f)]
    public void The_progress_bar_shows_the_share_played(float position, float length, float share) =>
        Assert.Equal(share, CinemaSeatText.Progress(position, length), 4);
}
