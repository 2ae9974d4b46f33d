/*
 * Drives one of three roles (host, client or judge) through log rolling and records what that
 * process observes. Run enters the world, joins the activity and calls PlayRound three times;
 * PlayRound resets the flags in BeginRound, calls Frame once per frame while the round runs, and
 * lets AfterRound turn missing observations into failures. Frame holds the avatar in place and, in
 * round one, follows a timetable of seconds since the round began. Judge spreads the eliminated
 * player's commands over many frames, with one-shot flags marking how far it has got.
 */
using System.Collections;
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Activities.LogRolling;
using Zelvaran.Engine.Input;

namespace Zelvaran.AutoPlay;

/// <summary>Log rolling end to end in three processes, a host and two clients, over three full rounds: the
/// stages and their warnings, one networked shove, the eliminated player's judge commands and the clean-up
/// after each round. The host leads the shove and the drop; the judge client plays the eliminated player.</summary>
public sealed class LogPolishScenario
{
    public const string ActivityId = "log";
    public const int Rounds = 3;
    public const int Players = 3;
    /// <summary>
    /// The avatar counts as arrived once it is closer than this to the platform top.
    /// </summary>
    public const float ArenaRange = 16f;
    /// <summary>
    /// Frame stops being called after this many seconds even if the round is still running;
    /// PlayRound then waits for the results.
    /// </summary>
    public const float RoundLimit = 65f;
    public const float HoldUp = 4f;

    /// <summary>How far out from the deck's centre the players hold. The host's shove throws the client's rag doll
    /// some 2.3 m along the deck from where he holds, and it may roll another metre: from 2 m out it stays on
    /// the 6 m deck, where from 4 m out it rolled over the edge about one shove in ten and the round ended early.</summary>
    public const float HoldOut = 2f;
    public const float HoldSpeed = 3f;
    /// <summary>
    /// Along world +Z the client holds 1.4 ahead of the host and the judge 2 behind him, so the two
    /// are on opposite sides of the host.
    /// </summary>
    public const float ClientForward = 1.4f;
    public const float JudgeForward = -2f;
    /// <summary>
    /// These times are seconds since BeginRound in the process that reads them and must keep their
    /// order: shove at 6, diagnosis at 7, judge released at 9, drop at 10.
    /// </summary>
    public const float ShoveAt = 6f;
    public const float DiagnoseAt = 7f;
    /// <summary>
    /// Must come before DropAt. The judge's process ends its own hold here, and the second in
    /// between absorbs a difference between the processes' round starts; a hold still active at the
    /// drop would pull the avatar back up.
    /// </summary>
    public const float JudgeReleaseAt = 9f;
    public const float DropAt = 10f;
    public const float DropDepth = 4f;
    public const float JudgeWatchUntil = 23f;
    public const float SurgeNotBefore = 13f;
    public const float FinishMargin = 2f;
    public const float SpeedDeadlineMargin = 2f;
    public const float SpeedTolerance = 0.1f;
    public const float ResultsSettle = 0.5f;
    public const float ClientFinalWait = 2f;

    public const string ShoveHitKey = "log.shove.hit";
    /// <summary>
    /// The warning and judge keys are localized before they are compared with text on screen, so
    /// the checks do not depend on the language; ShoveHitKey is compared with the feedback key
    /// itself.
    /// </summary>
    public const string MixedWarningKey = "log.phase.next.mixed";
    public const string ChaosWarningKey = "log.phase.next.chaos";
    public const string AcceptedKey = "log.judge.reverse.accepted";
    public const string WaitKey = "log.judge.wait";
    public const string RoundStatusName = "LogRoundStatus";

    private readonly AutoTestContext _c;
    private readonly WorldRun _run;

    // The run's state; the flags are cleared at the start of each round.
    private bool _host, _judge;
    private IAutoTestActivity? _runner;
    private IAutoTestLog? _game;
    private IAutoTestAvatar? _own;
    private IAutoTestLogWorld? _lw;
    private int _round;
    private double _started;
    private int _phase;
    private bool _warnedMixed, _warnedChaos;
    private bool _pushed, _pushReleased, _pushDiagnosed, _pushConfirmed;
    private bool _knocked, _dropped, _shoveVisualSeen;
    private bool _reverseSeen, _surgeSeen;
    private bool _judgeRequested, _keyReleased, _judgeCooldownSeen, _spamRequested, _surgeRequested;
    /// <summary>
    /// The spectator target before a key press, used first for Q, which must not change it, and
    /// then for the right arrow, which must.
    /// </summary>
    private int _cameraTarget;
    private bool _arrowRequested, _arrowReleased;
    /// <summary>
    /// Reads the status label's current text; kept once found and dropped at the end of the round,
    /// so the next round looks it up anew.
    /// </summary>
    private Func<string>? _judgeLabel;
    private bool _acceptedSeen, _waitSeen;
    private int _directionBefore;
    private bool _directionChanged;
    private float _speedBefore;
    private double _speedDeadline;
    private bool _speedChanged;
    private Vector3? _hold;

    public LogPolishScenario(AutoTestContext context, WorldRun run)
    {
        _c = context;
        _run = run;
    }

    /// <summary>
    /// Counts from 1 during play and stands at 4 after a complete run, when the loop has stepped
    /// past the last round.
    /// </summary>
    public int Round => _round;

    /// <summary>Forward offset of this process's hold point along the world's +Z.</summary>
    public static float ForwardOffset(bool host, bool judge) => host ? 0f : judge ? JudgeForward : ClientForward;

    public static string PlayerName(bool host, bool judge) =>
        host ? AutoTestDriver.HostName : judge ? AutoTestDriver.JudgeName : AutoTestDriver.ClientName;

    /// <summary>Where a process holds its avatar during a round.</summary>
    public static Vector3 HoldPoint(Vector3 platformTop, bool host, bool judge) =>
        platformTop + new Vector3(HoldOut, HoldUp, ForwardOffset(host, judge));

    /// <summary>A straight move towards the target by at most the step, stopping on it.</summary>
    public static Vector3 StepToward(Vector3 from, Vector3 to, float maxStep)
    {
        // From (0, 0, 0) to (0, 0, 10) with a step of 0.5 the result is (0, 0, 0.5); from 0.3 away
        // it is the target itself. The tiny-length test keeps the division away from zero.
        var d = to - from;
        float length = d.Length();
        if (length <= maxStep || length <= 1e-6f) return to;
        return from + d * (maxStep / length);
    }

    public static string FormatDirection(Vector3 v) => AutoTestText.Line("({0:F2}, {1:F2}, {2:F2})", v.X, v.Y, v.Z);

    private double Now => _c.World.Now;
    private float Elapsed => (float)(Now - _started);

    public IEnumerator Run()
    {
        _host = _c.IsHost;
        // The host flag wins: a host started with the judge argument still plays the host.
        _judge = !_host && _c.Args.LogJudge;
        yield return _run.EnterWorld(_host ? _run.Host : _run.Join, PlayerName(_host, _judge));
        if (!_c.Ok) yield break;
        _c.Log("READY");
        _runner = _c.Find(ActivityId);
        _lw = _c.World.LogRolling;
        _game = _runner == null ? null : _lw?.FindLog(_runner);
        if (_runner == null || _game == null || _lw == null)
        {
            _c.Fail("нет Бревна в WorldNew");
            _c.Ok = false;
            yield break;
        }
        var runner = _runner;
        if (_host)
        {
            // The host's own connection is included in the count, so three means two clients.
            yield return _c.Until(() => _c.ConnectedClients == Players, AutoTestDriver.ConnectTimeout, "нужны два отдельных клиента");
            if (!_c.Ok) yield break;
        }
        runner.RequestJoin();
        yield return _c.Until(() => runner.Participants.Count == Players, AutoTestDriver.StepTimeout, "не записались три участника");
        if (!_c.Ok) yield break;
        // The start waits for all three participants, since the round's steps need every role
        // present.
        if (_host) runner.RequestStartByHost();
        _own = _lw.OwnAvatar;
        if (_own == null)
        {
            _c.Fail("нет своего аватара");
            _c.Ok = false;
            yield break;
        }
        for (_round = 1; _round <= Rounds; _round++)
        {
            yield return PlayRound();
            if (!_c.Ok) yield break;
        }
        _c.Log("LOGCHECK complete rounds=" + Rounds);
        // The host leaves last, because the clients depend on its server; fewer than two
        // connections means only its own is left.
        if (_host) yield return _c.Until(() => _c.ConnectedClients < 2, AutoTestDriver.StepTimeout, "клиенты не закончили сценарий");
        else yield return _c.Pause(ClientFinalWait);
    }

    private IEnumerator PlayRound()
    {
        var runner = _runner!;
        var game = _game!;
        var own = _own!;
        yield return _c.Until(() => runner.State == ActivityState.Running, AutoTestDriver.StepTimeout, "не начался реванш " + _round);
        if (!_c.Ok) yield break;
        yield return _c.Until(() => Vector3.Distance(_c.World.OwnPosition, game.PlatformTop) < ArenaRange, AutoTestDriver.StepTimeout,
            "не прибыл на арену");
        if (!_c.Ok) yield break;

        // Input movement is off while Frame places the avatar; Frame turns it on again once the
        // player is eliminated.
        own.SetMovementEnabled(false);
        if (_host) own.ResetLook();
        // Has to run before the loop, which measures Elapsed from the start time set here.
        BeginRound(game);
        while (runner.State == ActivityState.Running && Elapsed < RoundLimit)
        {
            Frame(runner, game, own);
            yield return null;
        }
        AfterRound();

        yield return _c.Until(() => runner.State == ActivityState.Results, AutoTestDriver.StepTimeout, "нет итогов " + _round);
        if (!_c.Ok) yield break;
        yield return _c.Pause(ResultsSettle);
        _c.LogRank(runner, _round);
        var lw = _lw!;
        // Once the results are up, the judge's buttons and both input hooks must be gone, or they
        // would carry over into free play or the next round.
        _c.Check(!game.JudgeControlsShown, "кнопки судьи остались после раунда");
        _c.Check(!lw.PushOverrideRegistered, "перехват толчка остался после раунда");
        _c.Check(!lw.SpectatorPolicyRegistered, "перехват клавиш зрителя остался после раунда");
        _c.Check(runner.Ranking.Count == Players, "неполная таблица результатов");
        // Every process asks for the rematch, except after the last round; the next PlayRound
        // waits for the running state that follows.
        if (_round < Rounds) runner.RequestRematch();
        _judgeLabel = null;
        _hold = null;
    }

    private void BeginRound(IAutoTestLog game)
    {
        _started = Now;
        // No real phase equals -1, so the first frame logs the phase it finds.
        _phase = -1;
        _cameraTarget = -1;
        _judgeLabel = null;
        _warnedMixed = _warnedChaos = false;
        _pushed = _pushReleased = _pushDiagnosed = _pushConfirmed = false;
        _knocked = _dropped = _shoveVisualSeen = false;
        _reverseSeen = _surgeSeen = false;
        _judgeRequested = _keyReleased = _judgeCooldownSeen = _spamRequested = _surgeRequested = false;
        _arrowRequested = _arrowReleased = false;
        _acceptedSeen = _waitSeen = false;
        _directionChanged = _speedChanged = false;
        _directionBefore = game.CurrentDirection;
        _speedBefore = 0f;
        _speedDeadline = 0;
        _hold = HoldPoint(game.PlatformTop, _host, _judge);
    }

    private void Frame(IAutoTestActivity runner, IAutoTestLog game, IAutoTestAvatar own)
    {
        var lw = _lw!;
        float elapsed = Elapsed;
        bool first = _round == 1;
        bool eliminated = runner.IsLocalEliminated;
        if (eliminated) own.SetMovementEnabled(true);

        // A knocked-down avatar is left alone so the shove can throw it; once it is up again, the
        // hold draws it back at HoldSpeed.
        if (!eliminated && !own.IsDown && _hold is { } hold)
        {
            // False only for the judge in round one from 9 s on, who then stops being kinematic
            // and can be dropped. In rounds two and three he is held throughout.
            if (elapsed < JudgeReleaseAt || !_judge || !first)
            {
                own.SetKinematic(true);
                own.Place(StepToward(own.Position, hold, HoldSpeed * _c.World.FrameDelta));
            }
            else
            {
                own.SetKinematic(false);
            }
        }

        if (game.Phase != _phase)
        {
            _phase = game.Phase;
            _c.Log(AutoTestText.Line("LOGCHECK phase round={0} phase={1} axes={2} mask={3}", _round, _phase, game.AxisCount,
                game.CurrentHighBeamMask));
        }

        string warning = game.WarningText;
        // The length test keeps an empty warning from matching a key that localizes to an empty
        // text.
        if (!_warnedMixed && warning.Length > 0 && warning == lw.Localize(MixedWarningKey))
        {
            _warnedMixed = true;
            _c.Log(AutoTestText.Line("LOGCHECK warning round={0} kind=mixed", _round));
        }
        if (!_warnedChaos && warning.Length > 0 && warning == lw.Localize(ChaosWarningKey))
        {
            _warnedChaos = true;
            _c.Log(AutoTestText.Line("LOGCHECK warning round={0} kind=chaos", _round));
        }

        // A second after the shove the arena's cooldown must still refuse a new push, and the
        // gesture must have been played exactly once.
        if (_host && first && _pushed && !_pushDiagnosed && elapsed >= DiagnoseAt)
        {
            _pushDiagnosed = true;
            if (own.TryStartPush()) _c.Fail("перезарядка арены запустила новый замах");
            if (own.ShoveVisualsPlayed != 1) _c.Fail("перезарядка повторила анимацию");
            _c.Log("LOGCHECK shove input-status=" + game.FeedbackKey + " direction=" + FormatDirection(lw.CameraForward) + " focus=" +
                AutoTestText.Bool(lw.InputFocusBlocking));
        }

        if (first && !_shoveVisualSeen) WatchShoveAnimation(own, lw);

        if (_host && first)
        {
            // The camera is turned before F is queued. The empty key set on the next frame
            // releases F, making it a single press.
            if (!_pushed && elapsed >= ShoveAt)
            {
                _pushed = true;
                lw.FaceCameraForward();
                lw.QueueKeys(Key.F);
                _c.Log("LOGCHECK shove key=F queued");
            }
            else if (_pushed && !_pushReleased)
            {
                _pushReleased = true;
                lw.QueueKeys();
            }
        }

        // Waits for the hit feedback, so the immediate second shove is tried after an accepted one
        // and must be refused by the server.
        if (_host && first && _pushed && !_pushConfirmed && game.FeedbackKey == ShoveHitKey)
        {
            _pushConfirmed = true;
            if (game.ServerShove(runner.LocalClientId, Vector3.UnitZ)) _c.Fail("спам толчком принят");
            _c.Log("LOGCHECK shove server=accepted spam=rejected");
        }

        if (!_host && !_judge && first && !_knocked && own.IsDown)
        {
            _knocked = true;
            _c.Log("LOGCHECK shove owner=knocked");
        }

        if (_host && first && !_dropped && elapsed >= DropAt)
        {
            _dropped = true;
            // The avatar is found by player name, so anything but one match would leave it unclear
            // whom to drop.
            var judges = lw.AvatarsNamed(AutoTestDriver.JudgeName);
            if (judges.Count == 1) judges[0].ServerTeleport(game.PlatformTop - new Vector3(0f, DropDepth, 0f), Quaternion.Identity);
            else _c.Fail(AutoTestText.Line("судью не сбросить: аватаров «{0}» {1}, а должен быть один", AutoTestDriver.JudgeName, judges.Count));
        }

        if (_judge && first && eliminated) Judge(game, own, lw);

        if (_host && first && elapsed < JudgeWatchUntil)
        {
            // The host recognises a judge's command by its countdown standing at or below the
            // lead: with a lead of 2, a time of 1.9 counts and 2.1 does not.
            if (!_reverseSeen && game.TimeToReversal <= game.JudgeLead)
            {
                _reverseSeen = true;
                _c.Log("LOGCHECK judge reverse=received");
            }
            if (!_surgeSeen && game.TimeToSurge <= game.JudgeLead)
            {
                // The judge falls at 10 s and spends his first command on the reversal, so a surge
                // before 13 s would mean his cooldown was not kept.
                if (elapsed < SurgeNotBefore) _c.Fail("ускорение прошло до перезарядки судьи");
                _surgeSeen = true;
                _c.Log("LOGCHECK judge surge=received");
            }
        }

        // With chaos after 40 s and a start delay of 3 s, the host ends the round at 45 s. The
        // margin gives the clients time to see phase 2, which AfterRound demands of them.
        if (_host && _phase == 2 && elapsed >= game.ChaosAfter + game.StartDelay + FinishMargin) runner.ServerFinishNow();
    }

    /// <summary>
    /// The host watches its own avatar, the others the avatar bearing the host's name. While that
    /// is missing or its clip is not showing, the method returns and the next frame tries again.
    /// </summary>
    private void WatchShoveAnimation(IAutoTestAvatar own, IAutoTestLogWorld lw)
    {
        IAutoTestAvatar? observed = own;
        if (!_host)
        {
            var hosts = lw.AvatarsNamed(AutoTestDriver.HostName);
            observed = hosts.Count > 0 ? hosts[0] : null;
        }
        if (observed == null || observed.ShoveVisualsPlayed <= 0 || !observed.ShoveAnimationShowing) return;
        _shoveVisualSeen = true;
        if (observed.ShoveVisualsPlayed != 1) _c.Fail("жест пришёл дважды");
        _c.Log("LOGCHECK shove animation=" + (_host ? "owner" : "observer") + " count=1");
    }

    private void Judge(IAutoTestLog game, IAutoTestAvatar own, IAutoTestLogWorld lw)
    {
        _judgeLabel ??= lw.FindLabelUnder(RoundStatusName);
        string label = _judgeLabel?.Invoke() ?? string.Empty;
        if (!_acceptedSeen && Contains(label, lw.Localize(AcceptedKey)))
        {
            _acceptedSeen = true;
            _c.Log("LOGCHECK judge feedback=accepted");
        }
        if (!_waitSeen && Contains(label, lw.Localize(WaitKey)))
        {
            _waitSeen = true;
            _c.Log("LOGCHECK judge feedback=cooldown");
        }

        // The request frame goes on with the cooldown check; without a request there is nothing to release.
        if (!_judgeRequested)
        {
            // Waits until the camera follows someone; without a target, the later check that Q
            // left the camera alone would prove nothing.
            if (game.JudgeControlsShown && own.SpectatorTarget != -1)
            {
                _judgeRequested = true;
                _directionBefore = game.CurrentDirection;
                _cameraTarget = own.SpectatorTarget;
                lw.QueueKeys(Key.Q);
            }
        }
        else if (!_keyReleased)
        {
            _keyReleased = true;
            lw.QueueKeys();
            if (own.SpectatorTarget != _cameraTarget) _c.Fail("Q переключила камеру вместо отдельной команды судьи");
            _c.Log("LOGCHECK judge key=Q camera=unchanged");
        }
        if (_judgeRequested && !_judgeCooldownSeen && game.LocalJudgeCooldown > 0f)
        {
            _judgeCooldownSeen = true;
            _c.Log("LOGCHECK judge controls=shown cooldown=synced");
        }
        // Sent during the cooldown to provoke the wait message. It holds back until the accepted
        // message has been read, as both appear in the same label.
        if (_judgeCooldownSeen && _acceptedSeen && !_spamRequested)
        {
            _spamRequested = true;
            game.RequestJudge(LogEventKind.Surge);
        }
        // The cooldown must have been seen above zero first; otherwise the zero from before the
        // reversal was registered would pass for a finished cooldown.
        if (_judgeCooldownSeen && !_surgeRequested && game.LocalJudgeCooldown <= 0f)
        {
            _surgeRequested = true;
            _speedBefore = game.CurrentAngularSpeed;
            _speedDeadline = Now + game.JudgeLead + SpeedDeadlineMargin;
            game.RequestJudge(LogEventKind.Surge);
        }
        if (_judgeRequested && !_directionChanged && game.CurrentDirection != _directionBefore)
        {
            _directionChanged = true;
            _c.Log("LOGCHECK judge direction=changed");
        }
        // From a speed of 2 with a factor of 1.5, at least 2.9 is needed, and a rise after the
        // deadline does not count.
        if (_surgeRequested && !_speedChanged && Now <= _speedDeadline &&
            game.CurrentAngularSpeed >= _speedBefore * game.SurgeFactor - SpeedTolerance)
        {
            _speedChanged = true;
            _c.Log("LOGCHECK judge speed=increased");
        }
        // The arrow waits until Q is released and the wait message seen, so the two key tests do
        // not overlap; the target is compared one frame later.
        if (_keyReleased && _waitSeen && !_arrowRequested)
        {
            _cameraTarget = own.SpectatorTarget;
            _arrowRequested = true;
            lw.QueueKeys(Key.RightArrow);
        }
        else if (_arrowRequested && !_arrowReleased)
        {
            _arrowReleased = true;
            lw.QueueKeys();
            if (own.SpectatorTarget == _cameraTarget) _c.Fail("стрелка не переключила камеру судьи");
            _c.Log("LOGCHECK judge arrow=camera-switched");
        }
    }

    /// <summary>
    /// Every string contains the empty string, so an empty localized text has to be ruled out.
    /// </summary>
    private static bool Contains(string text, string part) => part.Length > 0 && text.Contains(part, StringComparison.Ordinal);

    private void AfterRound()
    {
        // The phases and warnings are demanded of every role in every round, the shove and judge
        // observations below in round one only.
        if (!(_phase == 2 && _warnedMixed && _warnedChaos)) _c.Fail("не увидели все фазы и предупреждения в раунде " + _round);
        if (_round != 1) return;
        if (!_shoveVisualSeen) _c.Fail("не увидели отдельный сетевой клип толчка");
        if (!_host && !_judge && !_knocked) _c.Fail("владелец не получил сетевой толчок");
        if (_host && !(_pushConfirmed && _reverseSeen && _surgeSeen)) _c.Fail("не получены обе команды судьи");
        if (_judge && !(_acceptedSeen && _waitSeen && _directionChanged && _speedChanged))
            _c.Fail("не подтверждены сообщения и фактическое изменение направления/скорости");
    }
}
