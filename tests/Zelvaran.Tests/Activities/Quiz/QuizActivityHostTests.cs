/*
 * Runs the quiz studio on a host with a local client, so that requests travel as network calls and
 * results come back as synchronised values. Start builds the world, waits for both sides to be
 * ready and hooks the client event; PlayAlone then takes one player to the first choice of a
 * question. The tests steer the game through the public requests and poll until the expected phase
 * or value arrives. Where a request must be refused, they run some frames and check that nothing
 * changed.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Zelvaran.Activities;
using Zelvaran.Activities.Quiz;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Scenes;

namespace Zelvaran.Tests.Activities.Quiz;

/// <summary>The studio on a host in this process: the real object, runner, wire and calls over loopback.</summary>
public sealed class QuizActivityHostTests : ActivityHostTest
{
    private const string SceneName = "QuizHostTestWorld";
    private readonly QuizStudioFixture _packs = new();
    private QuizActivity _quiz = null!;
    private ActivityRunner _runner = null!;
    /// <summary>
    /// Verdicts raised on the client side, collected from the end of Start onwards.
    /// </summary>
    private readonly List<bool> _heard = new();

    public QuizActivityHostTests() : base(9311)
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("ru");
        // Registered before any scene is built, since the studio takes its pack from this library.
        ServiceLocator.Register(_packs.Library);
    }

    public override void Dispose()
    {
        // The host goes down first, while the packs it may still use exist; only then is the
        // fixture removed.
        base.Dispose();
        _packs.Dispose();
    }

    /// <summary>
    /// Must be called before the tests touch the studio fields, which are null until then. Tests
    /// that need the dedicated flag set it beforehand.
    /// </summary>
    private void Start(QuizMode mode = QuizMode.Auto, float falseStartLockout = 1f)
    {
        SceneRegistry.Register(SceneName, _ =>
        {
            // Equal lower and upper reading limits pin the reading time to 0.6 seconds, whatever
            // the length of the question.
            var quiz = WorldNewQuiz.Build(null, new ActivityConfig(displayName: "@activity.quiz.name", minPlayers: 1,
                maxPlayers: 6, countdownTime: 0.1f, maxDuration: 0f, resultsTime: 0.3f),
                new QuizConfig(mode: mode, falseStartLockout: falseStartLockout, readMin: 0.6f, readMax: 0.6f));
            quiz.Configure(new QuizConfig(mode: mode, falseStartLockout: falseStartLockout, readMin: 0.6f, readMax: 0.6f), "studio.pack");
            // Six podiums match the six players allowed. They stand three units apart along x, so
            // podium 2 is 6 units from the first.
            var podiums = new QuizPodium[6];
            for (int i = 0; i < podiums.Length; i++)
            {
                var p = new GameObject("Podium_" + i);
                p.Transform.SetParent(quiz.Transform, false);
                podiums[i] = p.AddComponent<QuizPodium>();
                podiums[i].Configure(i, WorldNewQuiz.FirstArenaPoint + new Vector3(3f * i, -1f, 0f));
            }
            var screen = new GameObject("Screen").AddComponent<Zelvaran.Engine.Rendering.WorldText>();
            quiz.ConfigureStudio(podiums, screen, quiz.PresenterPoint);
            // A second runner gives a player somewhere else to be busy.
            WorldNewActivities.BuildTimed();
        });
        StartHost();
        LoadGlobal(SceneName);
        // Server and client sides become ready separately, so both are awaited, together with the
        // runner. The fields are looked up again on each poll.
        Assert.True(StepUntil(() =>
        {
            _quiz = GameObject.Find(WorldNewQuiz.ObjectName)?.GetComponent<QuizActivity>()!;
            _runner = _quiz?.Runner!;
            return _quiz is { IsServerInitialized: true, IsClientInitialized: true } && _runner is { IsServerInitialized: true };
        }));
        _quiz.ClientAnswerJudged += _heard.Add;
    }

    /// <summary>
    /// Start must have run before. The avatar is spawned before joining, and one player is enough
    /// because the minimum is 1. Returns with the host about to choose a question.
    /// </summary>
    private void PlayAlone()
    {
        SpawnOwnAvatar(new Vector3(-40f, 1f, 50f));
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _quiz.Phase == QuizPhase.ChoosingQuestion));
    }

    /// <summary>
    /// The lists are not public, so they are reached by name through reflection; renaming either
    /// property makes this throw instead of failing an assertion.
    /// </summary>
    private static int CountOf(object behaviour, string member) =>
        ((ICollection)typeof(NetworkBehaviour).GetProperty(member, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(behaviour)!).Count;

    [Fact]
    public void The_studio_registers_31_values_and_16_calls_and_publishes_only_its_mode_and_pack_before_a_game()
    {
        Start();
        // The exact totals are pinned, so adding or removing a synchronised value or a call means
        // changing these numbers as well.
        Assert.Equal(31, CountOf(_quiz, "Syncs"));
        Assert.Equal(16, CountOf(_quiz, "Rpcs"));
        Assert.Same(_quiz, _runner.Activity);
        Assert.Equal("quiz", _runner.ActivityId);
        Assert.Equal(("studio.pack", "Пак studio.pack", 7), (_quiz.SelectedPackId, _quiz.SelectedTitle, _quiz.SelectedCount));
        Assert.Equal(Loc.T("quiz.pack_title", "Пак studio.pack", 7), _quiz.SelectedPackTitle);
        // Before a game the presenter is -1, meaning nobody, and no judgement has been counted.
        Assert.Equal((QuizPhase.None, 0f, "", -1, 0u), (_quiz.Phase, _quiz.PhaseTimeLeft, _quiz.Header, _quiz.PresenterId, _quiz.JudgementSequence));
        Assert.Empty(_quiz.Seats);
        Assert.True(_quiz.CanChangeOptions);
        Assert.Equal(Me, _quiz.LocalClientId);
        Assert.Equal(Me, _quiz.HostClientId);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void A_host_player_buzzes_answers_and_hears_his_judgement_once_and_a_rejoin_hears_none()
    {
        Start();
        var judged = new List<QuizAnswerResult>();
        _quiz.ServerAnswerJudged += judged.Add;
        PlayAlone();
        Assert.Equal(new[] { Me }, _quiz.Seats);
        // Seats count from 0. An id without a seat gives -1, and asking whether -1 is the local
        // seat must be false, not a match with "no seat".
        Assert.Equal((0, -1, true, false, false), (_quiz.SeatOf(Me), _quiz.SeatOf(Me + 1), _quiz.IsLocalSeat(0),
            _quiz.IsLocalSeat(1), _quiz.IsLocalSeat(-1)));
        Assert.True(_quiz.ServerTryGetAvatar(Me, out var avatar) && avatar != null);
        Assert.Equal(Me, _quiz.ChooserId);
        Assert.InRange(_quiz.PhaseTimeLeft, 25f, 30f);
        _quiz.RequestChoose(256, 0);
        Assert.True(StepUntil(() => _quiz.Phase == QuizPhase.Reading));
        Assert.Equal("Кто написал «Онегина»?", _quiz.QuestionText);
        Assert.True(StepUntil(() => _quiz.Phase == QuizPhase.Buzzing));
        _quiz.RequestBuzz(0);
        Assert.True(StepUntil(() => _quiz.Phase == QuizPhase.Answering && _quiz.AnswererId == Me));
        // The name is misspelt on purpose; the verdict must still be right.
        _quiz.RequestAnswer("пушкен");
        // The counter and the client event are awaited together, as one may show before the other.
        Assert.True(StepUntil(() => _quiz.JudgementSequence == 1 && _heard.Count > 0));
        // Gives a repeated announcement time to arrive before the list is checked for exactly one
        // entry.
        Frames(5);
        Assert.Equal(new[] { true }, _heard);
        Assert.Equal(new QuizAnswerResult(Me, true, 100, 100, QuizQuestionType.Normal, false), Assert.Single(judged));
        Assert.True(StepUntil(() => _quiz.Score(Me) == 100));
        Assert.Equal(100, QuizActivity.ScoreOf(_runner, Me));
        Assert.Equal(QuizActivity.EncodeResult("Игрок #" + Me, true, 100), _quiz.LastResult);
        Assert.Equal(QuizActivity.FormatResult(_quiz.LastResult), _quiz.ResultText);

        // A fresh client gets the count with the spawn: heard, not announced.
        Manager.Client.StopConnection();
        // Without waiting for the drop first, the wait after reconnecting would pass at once on
        // the old connection's state.
        Assert.True(StepUntil(() => !_quiz.IsClientInitialized));
        ConnectLocalClient();
        Assert.True(StepUntil(() => _quiz.IsClientInitialized && _quiz.JudgementSequence == 1));
        Frames(5);
        Assert.Equal(new[] { true }, _heard);
    }

    [Fact]
    public void An_early_buzz_locks_the_host_out_and_tells_him_so_and_a_flood_of_calls_is_held_to_the_runners_allowance()
    {
        // The lockout is set to two seconds to stand clear of the 0.6 seconds of reading.
        Start(falseStartLockout: 2f);
        PlayAlone();
        _quiz.RequestChoose(0, 0);
        Assert.True(StepUntil(() => _quiz.Phase == QuizPhase.Reading));
        float before = Time.UnscaledTime;
        _quiz.RequestBuzz(0);
        Assert.True(StepUntil(() => _quiz.FalseStartUntil > 0f));
        // The value is a point in unscaled time, not a duration. The range around the two seconds
        // leaves room for the frames between request and arrival.
        Assert.InRange(_quiz.FalseStartUntil - before, 1.5f, 3f);
        Assert.True(_quiz.Game!.IsLockedOut(Me));
        Assert.Single(Logged, l => l.Text == "[Activity] quiz: фальстарт — Игрок #" + Me + ".");

        // Sent without a frame in between, so the whole burst falls into the same allowance.
        for (int i = 0; i < 40; i++) _quiz.RequestBuzz(0);
        Frames(3);
        // A buzz may be logged as too early or as first, depending on whether reading has ended,
        // so both count. The early buzz above already gave one line; at least one more must get
        // through, but far fewer than forty.
        int lines = Logged.Count(l => l.Text.StartsWith("[Activity] quiz: фальстарт", StringComparison.Ordinal) ||
                                      l.Text.StartsWith("[Activity] quiz: первым", StringComparison.Ordinal));
        Assert.InRange(lines, 2, 10);
        // The refusal is reported once for the burst, not once per dropped call.
        Assert.Single(Logged, l => l.Text.Contains("идут слишком часто", StringComparison.Ordinal));
    }

    [Fact]
    public void In_host_mode_a_host_alone_presents_from_the_lectern_plays_nobody_and_the_round_ends_as_finished()
    {
        Start(QuizMode.Host);
        var avatar = SpawnOwnAvatar(new Vector3(-40f, 1f, 50f));
        var seen = new List<(int Presenter, int[] Seats, QuizMode Mode)>();
        // Captured during the phase change, because presenter and seats are cleared once the round
        // is over. ToArray keeps the seats as they were at that moment.
        _quiz.ServerPhaseChanged += (_, _) => seen.Add((_quiz.PresenterId, _quiz.Seats.ToArray(), _quiz.Game!.Rules.Mode));
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Results));
        Assert.Equal(ActivityStopReason.Finished, _runner.LastStopReason);
        // A single phase change is expected: with nobody left to play, the game ends as soon as it
        // starts.
        var start = Assert.Single(seen);
        Assert.Equal((Me, QuizMode.Host), (start.Presenter, start.Mode));
        // The only player became the presenter, so his seat holds -1 instead of his id.
        Assert.Equal(new[] { -1 }, start.Seats);
        Assert.Equal(WorldNewQuiz.PresenterPoint, avatar.Transform.Position);
        Assert.Equal(-1, _quiz.PresenterId);
        Assert.Empty(_quiz.Seats);
        Assert.Equal(QuizMode.Host, _quiz.Mode);
    }

    [Fact]
    public void The_host_toggles_the_mode_and_moves_to_the_next_pack_between_games_and_not_during_one()
    {
        Start();
        _quiz.RequestToggleMode();
        Assert.True(StepUntil(() => _quiz.Mode == QuizMode.Host));
        _quiz.RequestNextPack();
        // The step lands on the pack already selected, so the log line is what proves that the
        // request was carried out.
        Assert.True(StepUntil(() => Logged.Any(l => l.Text == "[Activity] quiz: выбран пак «Пак studio.pack» (studio.pack).")));
        _quiz.RequestToggleMode();
        Assert.True(StepUntil(() => _quiz.Mode == QuizMode.Auto));
        PlayAlone();
        _quiz.RequestToggleMode();
        // A refused request changes nothing that could be awaited, so it gets ten frames in which
        // it might wrongly take effect.
        Frames(10);
        Assert.Equal(QuizMode.Auto, _quiz.Mode);
        Assert.False(_quiz.CanChangeOptions);
    }

    [Fact]
    public void A_dedicated_server_plays_a_host_mode_configuration_automatically_with_one_warning()
    {
        // The flag has to be in place before the host starts, and the reset clears what
        // DedicatedServer holds from before.
        Application.SetCommandLine(new[] { "peer", DedicatedServer.DedicatedFlag });
        DedicatedServer.ResetForTests();
        Start(QuizMode.Host);
        Assert.Equal(QuizMode.Auto, _quiz.Mode);
        // There is no local player to present, which is why the configured host mode gives way to
        // automatic play.
        Assert.Equal(-1, _quiz.HostClientId);
        Assert.Single(Logged, l => l.Kind == LogKind.Warning && l.Text.StartsWith("[Activity] quiz: на сервере без своего игрока", StringComparison.Ordinal));
        _quiz.RequestToggleMode();
        Frames(10);
        Assert.Equal(QuizMode.Auto, _quiz.Mode);
    }

    [Fact]
    public void A_studio_without_its_props_says_so_once_and_stays_active()
    {
        // Start is bypassed because it would supply the screen and podiums whose absence is tested
        // here.
        SceneRegistry.Register(SceneName, _ => WorldNewQuiz.Build(null, new ActivityConfig(displayName: "@activity.quiz.name"),
            new QuizConfig()));
        StartHost();
        LoadGlobal(SceneName);
        Assert.True(StepUntil(() => GameObject.Find(WorldNewQuiz.ObjectName)?.GetComponent<QuizActivity>() is { IsServerInitialized: true }));
        var quiz = GameObject.Find(WorldNewQuiz.ObjectName)!;
        // Several frames would expose an error logged on each update instead of once.
        Frames(5);
        Assert.True(quiz.ActiveInHierarchy);
        Assert.Single(Logged, l => l.Kind == LogKind.Error &&
            l.Text == "[Activity] " + WorldNewQuiz.ObjectName + ": у телеигры не заданы конфиг, экран или подиумы.");
    }

    [Fact]
    public void A_player_counts_as_busy_elsewhere_only_in_another_runner()
    {
        Start();
        var timed = GameObject.Find(WorldNewActivities.TimedObjectName)!.GetComponent<ActivityRunner>()!;
        // Start waits only for the quiz's own runner, so the second one is awaited here.
        Assert.True(StepUntil(() => timed.IsServerInitialized));
        IQuizStudioHost host = _quiz;
        Assert.True(_runner.ServerJoin(Me));
        Assert.False(host.IsBusyElsewhere(Me));
        // He leaves the quiz first, so that the other runner is the only one holding him.
        Assert.True(_runner.ServerLeave(Me));
        Assert.True(timed.ServerJoin(Me));
        Assert.True(host.IsBusyElsewhere(Me));
        Assert.False(host.IsBusyElsewhere(Me + 1));
    }

    [Fact]
    public void Without_a_running_game_there_is_no_avatar_to_find_and_no_pack_folder()
    {
        Start();
        // The avatar exists, so the failed lookup below comes from the missing game and not from a
        // missing avatar.
        SpawnOwnAvatar(new Vector3(-40f, 1f, 50f));
        Assert.False(_quiz.ServerTryGetAvatar(Me, out var none));
        Assert.Null(none);
        Assert.Null(_quiz.ServerPackFolder);
        Assert.True(_runner.ServerJoin(Me));
        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _quiz.Game != null));
        Assert.Equal(_packs.Library.Packs[0].Folder, _quiz.ServerPackFolder);
        // A running game does not help an id that takes no part in it.
        Assert.False(_quiz.ServerTryGetAvatar(Me + 100, out _));
    }
}
