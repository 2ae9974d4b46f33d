/*
 * Drives the stadium's music from button press or request to server state, and on to the audio
 * source and the two boards, with server and client in one process. The constructor writes the
 * tracks and registers a scene whose callback fills the fields, so a test has to start the host
 * before it touches the music, boards or buttons. Requests take effect over later frames, which is
 * why tests step until a condition holds or let some frames pass before asserting that nothing
 * changed. Calls made directly on the server methods name their connection, which lets one test
 * compare the host with a remote client.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Stadium;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Stadium;

/// <summary>The stadium's music on a host in this process, over a folder of three short tracks.</summary>
public class StadiumMusicHostTests : HostTest
{
    private const string Scene = "StadiumTestWorld";
    private readonly string _folder;
    private StadiumMusic? _music;
    private WorldText[] _boards = Array.Empty<WorldText>();
    private readonly List<StadiumButton> _buttons = new();

    public StadiumMusicHostTests()
    {
        _folder = Path.Combine(DataDir, "Music");
        Directory.CreateDirectory(_folder);
        // The files are written out of alphabetical order, so the sorted list the tests expect
        // cannot come from creation order. The text file beside them must stay out of that list.
        TestTracks.Wav(Path.Combine(_folder, "b_second.wav"), 3f);
        TestTracks.Wav(Path.Combine(_folder, "A_first.wav"), 1.2f);
        TestTracks.Wav(Path.Combine(_folder, "c_third.wav"), 3f);
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not music");
        MusicPlaylist.Folder = _folder;
        // The callback runs when the scene loads, not here; until then the music is null and the
        // button list is empty.
        SceneRegistry.Register(Scene, _ =>
        {
            var go = new GameObject("Stadium");
            go.AddComponent<NetworkObject>();
            var audio = go.AddComponent<AudioSource>();
            _boards = new[] { new GameObject("Board0").AddComponent<WorldText>(), new GameObject("Board1").AddComponent<WorldText>() };
            _music = go.AddComponent<StadiumMusic>();
            _music.Configure(new StadiumConfig(), audio, _boards);
            // One button per enum value, in the enum's value order; the test of the prompt keys
            // compares against that same order.
            foreach (StadiumAction action in Enum.GetValues<StadiumAction>())
            {
                var button = new GameObject("Button_" + action).AddComponent<StadiumButton>();
                button.Configure(_music, action);
                _buttons.Add(button);
            }
        });
    }

    /// <summary>
    /// The client stops before the server, and both before the base class cleans up, so no
    /// connection is still running during that cleanup.
    /// </summary>
    public override void Dispose()
    {
        Manager.Client.StopConnection();
        Manager.Server.StopConnection(true);
        base.Dispose();
    }

    /// <summary>
    /// Returns only when the music is initialised on the server and the client side alike, plus two
    /// frames for the boards to get their first text. Every test here calls it before using the
    /// scene.
    /// </summary>
    private StadiumMusic Host()
    {
        StartHost();
        LoadGlobal(Scene);
        Assert.True(StepUntil(() => _music is { IsServerInitialized: true, IsClientInitialized: true }));
        Frames(2);
        return _music!;
    }

    /// <summary>
    /// Adds a second, non-local client without a real socket. The transport id doubles as the port
    /// in the address, so 9511 is found again by the ending ":9511"; Single fails if no client or
    /// more than one matches. The connection is marked active by hand.
    /// </summary>
    private NetworkConnection Remote(int transportId)
    {
        Manager.Server.OnRemoteConnected(transportId, "127.0.0.1:" + transportId);
        var remote = Manager.Server.Clients.Values.Single(c => !c.IsLocalClient && c.Address.EndsWith(":" + transportId, StringComparison.Ordinal));
        remote.IsActive = true;
        return remote;
    }

    private StadiumButton Button(StadiumAction action) => _buttons.Single(b => b.Action == action);

    private void Press(StadiumAction action) => Button(action).Interact(new InteractionContext(null, default));

    [Fact]
    public void Idle_boards_say_so_and_play_starts_the_first_track_which_plays_in_step_at_seventy_percent()
    {
        var music = Host();
        Assert.All(_boards, b => Assert.Equal(Loc.T("stadium.idle"), b.Text));
        // The list leaves out notes.txt, and the title below shows the extension dropped and the
        // underscore turned into a space.
        Assert.Equal(new[] { "A_first.wav", "b_second.wav", "c_third.wav" }, music.Tracks.Select(t => t.File));
        Assert.Equal("A first", music.Tracks[0].Title);
        Press(StadiumAction.PlayPause);
        Assert.True(StepUntil(() => music.Track == "A_first.wav" && music.IsPrepared && music.IsSounding));
        Assert.True(music.IsActive);
        Assert.Equal("A first", music.Detail);
        // The track lasts 1.2 seconds, so a length above 1 shows that both the local value and the
        // server's clock have received the real duration.
        Assert.True(StepUntil(() => music.KnownLength > 1f && music.ServerClock.Length > 1f));
        Assert.All(_boards, b => Assert.Equal("♪ A first\n" + Loc.T("stadium.volume") + " 70%", b.Text));
        Assert.Equal(0.7f, music.Source!.Volume, 3);
        // Sound and shared clock need not match exactly; up to 0.6 seconds either way counts as in
        // step.
        Assert.InRange(music.AudioTime - music.ExpectedPosition, -0.6f, 0.6f);
        Assert.Contains(music, PlaceStatusRegistry.All);
    }

    [Fact]
    public void A_track_stops_at_its_end_and_play_starts_it_again_from_the_beginning()
    {
        var music = Host();
        music.RequestSelect("A_first.wav", "A first");
        Assert.True(StepUntil(() => music.ServerClock.Length > 1f));
        Assert.True(StepUntil(() => !music.IsPlaying, 10));
        // At the end the clock rests at the track's length instead of returning to zero, and the
        // track stays selected. That is the state from which play has to restart.
        Assert.Equal(music.ServerClock.Length, music.ServerClock.Position, 2);
        Assert.Equal("A_first.wav", music.Track);
        // Taken before the press so the wait can require exactly one new command. The position
        // must then be under half a second, although it stood at about 1.2 before.
        int command = music.Command;
        Press(StadiumAction.PlayPause);
        Assert.True(StepUntil(() => music.IsPlaying && music.Command == command + 1));
        Assert.True(music.ServerClock.Position < 0.5f);
    }

    [Theory]
    [InlineData(StadiumAction.Next, "", "A_first.wav")]
    [InlineData(StadiumAction.Previous, "", "c_third.wav")]
    [InlineData(StadiumAction.Next, "c_third.wav", "A_first.wav")]
    [InlineData(StadiumAction.Previous, "A_first.wav", "c_third.wav")]
    [InlineData(StadiumAction.Next, "A_first.wav", "b_second.wav")]
    public void Next_and_previous_wrap_round_the_folder(StadiumAction action, string from, string to)
    {
        var music = Host();
        // An empty start means no track is selected: next then takes the first file and previous
        // the last.
        if (from.Length > 0)
        {
            music.RequestSelect(from, from);
            Assert.True(StepUntil(() => music.Track == from));
        }
        Press(action);
        Assert.True(StepUntil(() => music.Track == to));
        Assert.True(music.IsPlaying);
    }

    [Theory]
    [InlineData(0.95f, StadiumAction.VolumeUp, 1f, "100%")]
    [InlineData(0.05f, StadiumAction.VolumeDown, 0f, "0%")]
    [InlineData(0f, StadiumAction.VolumeDown, 0f, "0%")]
    [InlineData(0.5f, StadiumAction.VolumeUp, 0.6f, "60%")]
    public void The_volume_buttons_step_the_shared_volume_within_nought_and_one(float from, StadiumAction action, float to, string shown)
    {
        var music = Host();
        // The request takes a change, not a target, so the difference from the current volume is
        // passed: from 0.7 to 0.95 it is 0.25.
        music.RequestVolumeBy(from - music.Volume);
        Assert.True(StepUntil(() => MathF.Abs(music.Volume - from) < 1e-4f));
        // A press moves the volume by 0.1 and stops at the ends: 0.95 goes to 1 rather than 1.05,
        // and 0.05 goes to 0.
        Press(action);
        Assert.True(StepUntil(() => MathF.Abs(music.Volume - to) < 1e-4f));
        music.RequestSelect("b_second.wav", "B");
        // The space before the number matters: without it "0%" would also match the ending of
        // "70%" or "100%".
        Assert.True(StepUntil(() => _boards[0].Text.EndsWith(" " + shown, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_clients_calls_change_nothing_and_a_hosts_bad_names_and_lengths_are_ignored()
    {
        var music = Host();
        var guest = Remote(9511);
        // The guest's name, volume and play request are all valid in themselves, so only the
        // connection they come from can be the reason they are refused.
        music.ServerSelect("A_first.wav", "A", guest);
        music.ServerTogglePlay(guest);
        music.ServerVolume(0.1f, guest);
        // Some frames pass first, so a change that arrives late would still be caught.
        Frames(3);
        Assert.Equal(string.Empty, music.Track);
        Assert.Equal(0.7f, music.Volume, 3);

        var host = LocalConnection;
        // Covers paths, a drive, a web address, a wrong extension, blanks and a name of 201
        // characters. None may replace the empty selection.
        foreach (var bad in new[] { "../A_first.wav", "sub/A_first.wav", "C:A.wav", "https://x.org/a.mp3", "notes.txt", "", "   ", new string('a', 197) + ".wav" })
            music.ServerSelect(bad, "x", host);
        music.ServerVolume(float.NaN, host);
        Frames(3);
        Assert.Equal(string.Empty, music.Track);
        Assert.Equal(0.7f, music.Volume, 3);
        // A number out of range is clamped, 7 becoming 1, whereas NaN above leaves the volume as
        // it was.
        music.ServerVolume(7f, host);
        Frames(2);
        Assert.Equal(1f, music.Volume);

        // A long title does not reject the selection; 300 characters are cut to 120.
        music.ServerSelect("b_second.wav", new string('t', 300), host);
        Frames(2);
        Assert.Equal(120, music.Title.Length);
        foreach (var length in new[] { float.NaN, float.PositiveInfinity, -3f, 0f })
            music.ServerLength("b_second.wav", length, host);
        // A length counts only for the selected track and only from the host. This call names
        // another track and the next comes from the guest, so the clock's length stays zero until
        // the host reports 5 for b_second.wav.
        music.ServerLength("c_third.wav", 9f, host);
        music.ServerLength("b_second.wav", 5f, guest);
        Assert.Equal(0f, music.ServerClock.Length);
        music.ServerLength("b_second.wav", 5f, host);
        Assert.Equal(5f, music.ServerClock.Length);
    }

    [Fact]
    public void A_track_missing_here_shows_its_name_and_a_file_that_fails_to_open_says_so()
    {
        var music = Host();
        // The name is valid but no such file exists, so the selection is accepted and the board
        // shows the file name under the missing-file text.
        music.RequestSelect("gone.ogg", "Gone");
        Assert.True(StepUntil(() => _boards[0].Text == Loc.T("stadium.nofile") + "\ngone.ogg"));
        Assert.True(music.IsMissingFile);
        // Eight arbitrary bytes make a file that exists but has no WAV header, so it gets past the
        // missing-file case and fails on opening.
        File.WriteAllBytes(Path.Combine(_folder, "broken.wav"), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        music.RequestSelect("broken.wav", "Broken");
        Assert.True(StepUntil(() => _boards[0].Text == Loc.T("stadium.failed"), 10));
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text.StartsWith("[Stadium] трек не открылся: broken.wav: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_track_selected_while_another_loads_drops_the_older_load_and_the_list_stays_as_first_read()
    {
        var music = Host();
        Assert.Equal(3, music.Tracks.Count);
        // Tracks has already been read, so a file added now must not change its count.
        TestTracks.Wav(Path.Combine(_folder, "d_late.wav"), 1f);
        Assert.Equal(3, music.Tracks.Count);
        music.RequestSelect("c_third.wav", "C");
        // The second selection has to arrive while the first is loading; waiting for the load to
        // finish would not test the overlap.
        Assert.True(StepUntil(() => music.Playback.Loading));
        music.RequestSelect("b_second.wav", "B");
        Assert.True(StepUntil(() => music.IsPrepared && music.Playback.DroppedLoads == 0));
        Assert.Equal("b_second.wav", music.Playback.Clip!.Name);
        Assert.Same(music.Playback.Clip, music.Source!.Clip);
    }

    [Fact]
    public void The_stadium_is_a_station_heard_flat_from_a_tuned_cabin_and_its_buttons_work_on_the_host_only_when_spawned()
    {
        var music = Host();
        Assert.Equal("stadium", music.RadioKey);
        Assert.Equal(Loc.T("place.stadium"), music.PlaceName);
        // Ducking applies only to positional listening. In the cabin the source plays at the full
        // 0.7 with no spatial blend; outside it plays at 0.7 × 0.15 = 0.105.
        music.Duck = 0.15f;
        music.SetCabinListening(true);
        Assert.Equal(0f, music.Source!.SpatialBlend);
        Assert.Equal(0.7f, music.Source.Volume, 3);
        music.SetCabinListening(false);
        Assert.Equal(1f, music.Source.SpatialBlend);
        Assert.Equal(0.7f * 0.15f, music.Source.Volume, 3);

        var context = new InteractionContext(null, default);
        Assert.All(_buttons, b => Assert.True(b.CanInteract(context)));
        Assert.Equal(new[] { "stadium.btn.playpause", "stadium.btn.next", "stadium.btn.previous", "stadium.btn.volumeup", "stadium.btn.volumedown" },
            _buttons.Select(b => StadiumButton.PromptKey(b.Action)));
        Assert.All(_buttons, b => Assert.Equal(Loc.T(StadiumButton.PromptKey(b.Action)), b.Prompt));
        // Two ways a button can be unusable: it has no music configured, or its music was never
        // spawned on the network.
        var loose = new GameObject("Loose").AddComponent<StadiumButton>();
        Assert.False(loose.CanInteract(context));
        loose.Configure(new GameObject("Unspawned").AddComponent<StadiumMusic>(), StadiumAction.PlayPause);
        Assert.False(loose.CanInteract(context));
        // The same buttons that were usable above must refuse once the server has stopped.
        Manager.Server.StopConnection(true);
        Frames(3);
        Assert.All(_buttons, b => Assert.False(b.CanInteract(context)));
    }

    [Fact]
    public void Play_with_an_empty_folder_does_nothing()
    {
        string empty = Path.Combine(DataDir, "NoMusic");
        Directory.CreateDirectory(empty);
        // Replaces the folder set by the constructor. This comes before the host starts because
        // the track list stays as first read.
        MusicPlaylist.Folder = empty;
        var music = Host();
        Press(StadiumAction.PlayPause);
        Frames(5);
        Assert.Equal(string.Empty, music.Track);
        Assert.False(music.RequestStep(1));
        Assert.All(_boards, b => Assert.Equal(Loc.T("stadium.notracks"), b.Text));
    }
}
