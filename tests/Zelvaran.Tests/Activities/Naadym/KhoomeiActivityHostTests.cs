/*
 * Plays a throat-singing round on a real host with its own player as the singer. Start loads the
 * scene, joins the player, marks him ready and waits until the song plays. The test then checks
 * that the chart follows from the published seed, presses the first note and follows the verdict
 * from the server to the score on the HUD. Finishing the round must hide the HUD and stop the
 * music.
 */
using Zelvaran.Activities;
using Zelvaran.Activities.Naadym;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Net;

namespace Zelvaran.Tests.Activities.Naadym;

/// <summary>The throat-singing runner the town builds, on a real host with the host's player singing.</summary>
public sealed class KhoomeiActivityHostTests : ActivityHostTest
{
    private const string SceneName = "KhoomeiHostWorld";
    private ActivityRunner _runner = null!;
    private KhoomeiActivity _song = null!;
    private KhoomeiHud _hud = null!;

    public KhoomeiActivityHostTests() : base(9471)
    {
        // One player is enough to start, and the 70 s limit is longer than the 60 s song, so the
        // runner does not cut it short.
        SceneRegistry.Register(SceneName, _ => WorldNewKhoomei.BuildRunner(null, new ActivityConfig(displayName: "@khoomei.name",
            minPlayers: 1, maxPlayers: 8, countdownTime: 0.1f, maxDuration: 70f, resultsTime: 0.5f)));
    }

    private void Start()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
        StartHost();
        LoadGlobal(SceneName);
        Assert.True(StepUntil(() =>
            (_runner = GameObject.Find(WorldNewKhoomei.ObjectName)?.GetComponent<ActivityRunner>()!) is { IsServerInitialized: true, IsClientInitialized: true }));
        _song = _runner.GetComponent<KhoomeiActivity>()!;
        _hud = _runner.GetComponent<KhoomeiHud>()!;
        SpawnOwnAvatar(WorldNewKhoomei.ReturnPoint);
        Assert.True(_runner.ServerJoin(Me));
        // Ready counts for a player who has joined, so ServerJoin comes first; the short countdown
        // then leads to Running.
        _runner.RequestToggleReady();
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running && _song.IsPlaying));
    }

    [Fact]
    public void TheSongRunsFromThePublishedSeedAndAPressIsJudgedByTheServerAndShownWithTheScore()
    {
        Start();
        Assert.InRange(_song.Seed, 1, int.MaxValue - 1);
        // The server publishes the seed, and generating again with the same length, tempos and
        // lead-in must give the same notes.
        Assert.Equal(KhoomeiChart.Generate(_song.Seed, 60f, 70f, 110f, 3f), _song.Chart);
        Assert.Equal(_song.Song.Chart, _song.Chart);
        Assert.True(StepUntil(() => _hud.IsShown && _hud.ScoreText == "Score: 0"));
        Assert.True(_runner.GetComponent<AudioSource>()!.IsPlaying);

        var judged = new List<int>();
        _song.Judged += judged.Add;
        var first = _song.Chart[0];
        // At most 0.02 s before the note, well inside the window for a perfect press.
        Assert.True(StepUntil(() => _song.SongTime >= first.Time - 0.02f, 10));
        Assert.True(_hud.VisibleNotes > 0);
        _hud.Press(first.Lane);
        // The lane lights at once on the client, while the points must be awaited because the
        // server gives them.
        Assert.True(_hud.IsLaneLit(first.Lane));
        Assert.True(StepUntil(() => judged.Count == 1));
        Assert.Equal(3, judged[0]);
        Assert.Equal(3, _song.LocalScore);
        Assert.True(StepUntil(() => _hud.ScoreText == "Score: 3" && _hud.JudgeText == "Perfect!"));

        _runner.ServerFinishNow();
        Assert.True(StepUntil(() => !_hud.IsShown && !_runner.GetComponent<AudioSource>()!.IsPlaying));
    }
}
