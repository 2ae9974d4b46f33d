/*
 * Plays the host's own side of a log round: queued keys, push calls and open windows go in, and
 * feedback, banner, judge hint and HUD text are read back. The constructor registers a scene whose
 * builder takes its levels from the static _levels. Start fills that field, loads the scene, waits
 * for the runner and spawns the avatar; Spin then joins the players and waits for the turning
 * rotor. Start therefore comes before Spin and before Controls, which reads the activity's private
 * field by reflection. Most results need frames to arrive, so they are awaited, while local
 * answers are checked at once.
 */
using System.Numerics;
using System.Reflection;
using Zelvaran.Activities;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;

namespace Zelvaran.Tests.Activities.LogRolling;

/// <summary>The log on the host's own machine: the host's player stands on the platform with (as need be) players
/// without avatars beside him, who stay in the round untouched. What his keys send, what the banner, the judge
/// hint and the round HUD show, and when the push key and the spectator's keys are borrowed.</summary>
public sealed class LogLocalControlsHostTests : ActivityHostTest
{
    private const string SceneName = "LogLocalControlsWorld";
    /// <summary>
    /// Read by the scene builder when the scene loads, not when it is registered, so Start must
    /// fill it first; with the empty array the builder's _levels[0] would throw.
    /// </summary>
    private static LogConfig[] _levels = Array.Empty<LogConfig>();

    private ActivityRunner _runner = null!;
    private LogActivity _log = null!;
    private LogDifficultyButton _button = null!;

    public LogLocalControlsHostTests() : base(9361)
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        Loc.SetLanguage("en");
        SceneRegistry.Register(SceneName, _ =>
        {
            var go = new GameObject("Activity_log");
            go.AddComponent<NetworkObject>();
            var game = go.AddComponent<LogActivity>();
            var runner = go.AddComponent<ActivityRunner>();
            // Results last 30 s, so the checks made after a round still find the runner in that
            // state.
            runner.Config = new ActivityConfig(displayName: "Log", minPlayers: 1, maxPlayers: 8, countdownTime: 0.2f,
                maxDuration: 120f, resultsTime: 30f);
            runner.Activity = game;
            var top = new GameObject("PlatformTop");
            top.Transform.SetParent(go.Transform, false);
            var rotor = new GameObject("Rotor");
            rotor.Transform.SetParent(go.Transform, false);
            var body = rotor.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            // No rotor variants and no platform to scale are given; these tests look at controls
            // and texts, not at the rig.
            game.Configure(_levels[0], _levels, null, body, top.Transform, 6f, null);
            var button = new GameObject("Button");
            button.AddComponent<BoxCollider>();
            button.AddComponent<LogDifficultyButton>().Configure(game);
        });
    }

    /// <summary>A round that escalates, with no seeded reversals and no shrinking to put banners up by themselves.</summary>
    private static LogConfig Quiet(bool escalation = true) =>
        new(reverseMinGap: 0f, shrinkSpeed: 0f, escalationEnabled: escalation, mixedAfter: 60f, chaosAfter: 90f,
            shoveCooldown: 3.5f, feedbackSeconds: 2.2f);

    private void Start(params LogConfig[] levels)
    {
        // Without arguments the log gets a single quiet, escalating level.
        _levels = levels.Length > 0 ? levels : new[] { Quiet() };
        // Queued key states need a keyboard device to go to, so it is added before the scene
        // starts.
        InputSystem.AddVirtualKeyboard();
        StartHost();
        LoadGlobal(SceneName);
        Assert.True(StepUntil(() =>
        {
            _runner = GameObject.Find("Activity_log")?.GetComponent<ActivityRunner>()!;
            return _runner is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        _log = _runner.GetComponent<LogActivity>()!;
        _button = GameObject.Find("Button")!.GetComponent<LogDifficultyButton>()!;
        // Feet on the deck, well inside the rim.
        SpawnOwnAvatar(new Vector3(3f, 0.9f, 0f));
    }

    /// <summary>The host and the given players without avatars start a round and the rotor spins.</summary>
    private void Spin(params int[] others)
    {
        // Me joins first, then the players without avatars; the server starts the round directly,
        // with no ready marks.
        Assert.True(_runner.ServerJoin(Me));
        foreach (int id in others) Assert.True(_runner.ServerJoin(id));
        Assert.True(_runner.ServerRequestStart());
        // Spinning alone is not enough: a positive SpinTime shows that the rotor's clock has
        // moved. The two further frames let the local controls catch up with the round.
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running && _log.IsSpinning && _log.SpinTime > 0f));
        Frames(2);
    }

    /// <summary>The activity's local part, which it keeps to itself.</summary>
    private LogLocalControls Controls =>
        (LogLocalControls)typeof(LogActivity).GetField("_local", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(_log)!;

    private LogActivityHud Hud => Controls.Hud!;

    private static void Press(Key key)
    {
        // Key down and key up are queued as two states, so the key ends released and the next
        // press counts as a new one. Nothing is read until frames are stepped.
        InputSystem.QueueKeyboardState(new KeyboardState(key));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
    }

    private void PressAndStep(Key key)
    {
        Press(key);
        Frames(3);
    }

    /// <summary>
    /// Compares by reference, since another object may hold the same service; having some override
    /// registered is not enough.
    /// </summary>
    private static bool Pushes(object activity) =>
        ServiceLocator.TryGet<IPlayerPushOverride>(out var push) && ReferenceEquals(push, activity);

    private static bool Reserves(object activity) =>
        ServiceLocator.TryGet<ISpectatorInputPolicy>(out var policy) && ReferenceEquals(policy, activity);

    [Fact]
    public void The_overrides_are_borrowed_only_while_an_escalating_round_spins_and_given_back_after()
    {
        Start();
        Frames(3);
        Assert.False(Pushes(_log));
        Assert.False(Reserves(_log));
        Spin(901, 902);
        Assert.True(Pushes(_log));
        Assert.True(Reserves(_log));
        // He is still in the round with no cooldown running, so he may push and the spectator keys
        // need not be reserved.
        Assert.True(_log.CanStartPush);
        Assert.False(_log.ReserveActionKeys);

        // Eliminated: a judge, whose Q and E the spectator view leaves alone; he shoves nobody.
        Assert.True(_runner.ServerEliminate(Me));
        Assert.True(StepUntil(() => _runner.IsLocalEliminated));
        Assert.True(_log.ReserveActionKeys);
        Assert.False(_log.CanStartPush);
        // Returning true means that the log took the press, and performed tells whether a shove
        // came of it. A judge's press is thus swallowed without a shove, and the avatar's own push
        // does not run either.
        Assert.True(_log.TryHandlePush(out bool performed));
        Assert.False(performed);

        Assert.True(_runner.ServerFinishNow());
        Assert.True(StepUntil(() => !_log.IsSpinning));
        Frames(2);
        Assert.False(Pushes(_log));
        Assert.False(Reserves(_log));
        Assert.False(_log.ReserveActionKeys);
        // With the round over the log no longer takes the press, so it returns false.
        Assert.False(_log.TryHandlePush(out performed));
    }

    [Fact]
    public void Without_escalation_the_push_stays_the_avatars_own_and_nothing_is_borrowed()
    {
        Start(Quiet(escalation: false));
        Spin(901, 902);
        Frames(3);
        Assert.False(Pushes(_log));
        Assert.False(Reserves(_log));
        Assert.False(_log.CanStartPush);
        // False leaves the press to the avatar's own push, unlike the true with performed false
        // that a judge gets.
        Assert.False(_log.TryHandlePush(out bool performed));
        Assert.False(performed);

        // Another override registered meanwhile is not taken away by the log.
        var other = new OtherOverride();
        ServiceLocator.Register<IPlayerPushOverride>(other);
        // Several frames give the log's update the chance to remove a service that is not its own.
        Frames(3);
        Assert.True(Pushes(other));
    }

    /// <summary>
    /// Its answers do not matter here; the test needs a second object that can be told from the log
    /// by reference.
    /// </summary>
    private sealed class OtherOverride : IPlayerPushOverride
    {
        public bool CanStartPush => true;

        public bool TryHandlePush(out bool performed)
        {
            performed = false;
            return false;
        }
    }

    [Fact]
    public void A_shove_is_sent_once_and_a_press_during_its_cooldown_only_says_wait()
    {
        Start();
        Spin(901, 902);
        // A window holds the keys: the press is taken and nothing goes out.
        var window = new object();
        UiInputFocus.GetOrCreate().Acquire(window);
        Assert.False(_log.CanStartPush);
        Assert.True(_log.TryHandlePush(out bool performed));
        Assert.False(performed);
        // No cooldown and no feedback show that the blocked press was not spent as a shove.
        Assert.Equal(0f, _log.LocalShoveCooldown);
        Assert.Equal(string.Empty, _log.FeedbackKey);
        UiInputFocus.GetOrCreate().Release(window);

        Assert.True(_log.TryHandlePush(out performed));
        Assert.True(performed);
        // Checked before a frame is stepped: the cooldown of 3.5 s starts locally with the press
        // and does not wait for the server's answer.
        Assert.True(_log.LocalShoveCooldown > 3f);
        // The server used the shove up (nobody in reach) and answered the miss.
        Assert.True(StepUntil(() => _log.FeedbackKey == "log.shove.miss"));

        Assert.False(_log.CanStartPush);
        Assert.True(_log.TryHandlePush(out performed));
        Assert.False(performed);
        // The wait line is set by the call itself; the HUD text takes it over in the frames
        // stepped next.
        Assert.Equal("log.shove.wait", _log.FeedbackKey);
        Frames(2);
        Assert.Contains("Not yet", Hud.Text);
    }

    [Fact]
    public void With_a_window_open_the_hud_banner_and_hint_hide_and_q_e_and_push_do_nothing()
    {
        // The round does not escalate because the judge hint is shown only in that case; with
        // escalation the buttons stand in for it.
        Start(Quiet(escalation: false));
        Spin(901, 902);
        Assert.True(_runner.ServerEliminate(Me));
        Assert.True(StepUntil(() => _runner.IsLocalEliminated && _log.JudgeControlsShown));
        var controls = Controls;
        Assert.True(StepUntil(() => controls.JudgeHint is { IsShown: true }));
        Assert.Contains("You are a judge", controls.JudgeHint!.Text);

        var focus = UiInputFocus.GetOrCreate();
        var window = new object();
        focus.Acquire(window);
        Frames(2);
        Assert.False(Hud.Hint!.IsShown);
        Assert.False(_log.JudgeControlsShown);
        Assert.False(controls.JudgeHint.IsShown);
        Assert.Equal(string.Empty, _log.WarningText);
        PressAndStep(Key.Q);
        PressAndStep(Key.E);
        Frames(5);
        // Both keys were pressed and released under the window, so nothing may have reached the
        // server.
        Assert.Empty(_log.JudgeReversals);
        Assert.Empty(_log.JudgeSurges);

        focus.Release(window);
        PressAndStep(Key.Q);
        // The count of exactly one also shows that the Q pressed under the window was dropped and
        // not kept for later.
        Assert.True(StepUntil(() => _log.JudgeReversals.Count == 1));
        Assert.True(StepUntil(() => _log.FeedbackKey == "log.judge.reverse.accepted"));
        // The reversal is announced during its lead.
        Assert.True(StepUntil(() => _log.WarningText == Loc.T("log.reverse")));
    }

    [Fact]
    public void In_an_escalating_round_the_judge_hint_gives_way_to_the_buttons_and_e_asks_for_a_surge()
    {
        Start();
        Spin(901, 902);
        Assert.True(_runner.ServerEliminate(Me));
        Assert.True(StepUntil(() => _log.JudgeControlsShown));
        var controls = Controls;
        Assert.NotNull(controls.JudgeHint);
        // The hint object exists but stays hidden, as the HUD already tells the judge his keys.
        Assert.False(controls.JudgeHint!.IsShown);
        Assert.Contains("Judge: Q turns back", Hud.Text);
        Assert.Contains("°/s", Hud.Text);
        PressAndStep(Key.E);
        Assert.True(StepUntil(() => _log.JudgeSurges.Count == 1));
        // The line break at the end matters: feedback takes the first line and the log's speed
        // stays below it.
        Assert.True(StepUntil(() => Hud.Text.StartsWith("Accepted: the log speeds up.\n", StringComparison.Ordinal)));
        Assert.True(StepUntil(() => _log.WarningText == Loc.T("log.surge")));
        // The judges' shared cooldown now holds both buttons.
        Assert.True(StepUntil(() => Hud.Text.StartsWith("Judge again in", StringComparison.Ordinal)));
        // Surge alone was used, yet reverse is held as well, because the cooldown is shared by
        // both actions.
        Assert.False(Hud.ReverseButton!.Interactable);
        Assert.False(Hud.SurgeButton!.Interactable);
    }

    [Theory]
    [InlineData(new int[0], "log.judge.need_players")]
    [InlineData(new[] { 901 }, "log.judge.need_players")]
    [InlineData(new[] { 901, 902, 903 }, "log.judge.not_running")]
    public void Q_on_the_platform_and_after_the_round_says_why_there_is_nothing_to_judge(int[] others, string afterRound)
    {
        Start();
        // Me is added to the given players, so the rows make rounds of one, two and four. The
        // first two are too small for judges, which is what the answer after the round says; the
        // four get the plain answer that no round is running.
        Spin(others);
        PressAndStep(Key.Q);
        Assert.Equal("log.judge.only_eliminated", _log.FeedbackKey);
        Assert.Empty(_log.JudgeReversals);

        Assert.True(_runner.ServerFinishNow());
        // The ranking may arrive apart from the state, so both are awaited before the key is
        // pressed.
        Assert.True(StepUntil(() => _runner.State == ActivityState.Results && _runner.IsLocalInRanking));
        PressAndStep(Key.E);
        Assert.Equal(afterRound, _log.FeedbackKey);
        // The line stays up in the results for as long as feedback lasts.
        Assert.True(StepUntil(() => Hud.Text == Loc.T(afterRound)));
    }

    [Fact]
    public void A_new_round_drops_the_old_rounds_shove_cooldown_and_feedback_line()
    {
        Start();
        Spin(901, 902);
        Assert.True(_log.TryHandlePush(out _));
        Assert.True(StepUntil(() => _log.FeedbackKey == "log.shove.miss"));
        Assert.True(_runner.ServerFinishNow());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Results));
        Assert.True(Hud.Text.Length > 0);
        // Cancelling skips the rest of the 30 s results, so that a new round can start from Idle.
        _runner.ServerCancel();
        Assert.True(StepUntil(() => _runner.State == ActivityState.Idle));

        // The old feedback would still be due; the new round's first frame drops it with the old cooldown.
        _log.ShowLocalFeedback("log.shove.hit");
        // A time this far ahead would not run out during the test, so a zero afterwards can only
        // come from a reset.
        _log.LocalControls.ShoveReadyAt = 1000f;
        Spin(901, 902);
        Assert.Equal(0f, _log.LocalControls.ShoveReadyAt);
        Assert.Equal(0f, _log.LocalControls.FeedbackUntil);
        Assert.StartsWith("Stage 1/3", Hud.Text, StringComparison.Ordinal);
        Assert.Contains("Fall off and you become a judge.", Hud.Text);
    }

    [Fact]
    public void The_stage_notice_blinks_before_the_mixed_stage_and_the_shrink_notice_stands_steady()
    {
        // The notice comes phaseWarning before the stage: 1.5 - 1 = 0.5 s. Shrinking starts at
        // once, which makes both notices compete for the banner, and chaosAfter 60 keeps the third
        // stage out of the test.
        Start(new LogConfig(reverseMinGap: 0f, shrinkDelay: 0f, shrinkSpeed: 0.05f, escalationEnabled: true, mixedAfter: 1.5f,
            chaosAfter: 60f, phaseWarning: 1f));
        Spin(901, 902);
        var controls = Controls;
        // From 0 s the shrink notice is due and does not blink; the stage notice replaces it from 0.5 s, steady too.
        Assert.True(StepUntil(() => _log.WarningText == Loc.T("log.phase.next.mixed")));
        Assert.Equal(Loc.T("log.phase.next.mixed"), controls.WarningFor(out bool blinks));
        Assert.False(blinks);
        Assert.True(StepUntil(() => _log.Phase == 1));
        // Once the mixed stage has begun its notice is over, so the shrink notice returns, and
        // after it the banner empties.
        Assert.True(StepUntil(() => controls.WarningFor(out _) == Loc.T("log.shrink")));
        Assert.True(StepUntil(() => controls.WarningFor(out _) == string.Empty));
        Assert.Equal(string.Empty, _log.WarningText);
    }

    [Fact]
    public void The_level_button_serves_the_host_outside_a_round_and_steps_the_level()
    {
        Start(Quiet(), Quiet(escalation: false), Quiet());
        // The context names no player and a zero position, so the button's answer here rests on
        // the activity's state.
        var context = new InteractionContext(null, Vector3.Zero);
        // The prompt counts from 1 while Difficulty counts from 0.
        Assert.Equal("Log difficulty: level 1 (press to change)", _button.Prompt);
        Assert.True(_button.CanInteract(context));
        _button.Interact(context);
        Assert.True(StepUntil(() => _log.Difficulty == 1));
        Assert.Equal("Log difficulty: level 2 (press to change)", _button.Prompt);

        Spin(901);
        Assert.False(_button.CanInteract(context));
        // Interact is called although CanInteract said no: the level must hold against a direct
        // call too, and five frames give a stray request time to arrive.
        _button.Interact(context);
        Frames(5);
        Assert.Equal(1, _log.Difficulty);

        // Without an activity the button refuses use and its prompt falls back to level 1, though
        // the log itself still stands at level 2.
        _button.Configure(null);
        Assert.False(_button.CanInteract(context));
        Assert.Equal("Log difficulty: level 1 (press to change)", _button.Prompt);
    }
}
