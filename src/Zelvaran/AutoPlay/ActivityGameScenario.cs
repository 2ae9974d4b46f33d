/*
 * Plays one activity through two rounds as a pair of coroutines, HostGame on the host and
 * ClientGame on the client. They don't call each other: each waits until the runner shows what the
 * other side did, so their steps must stay matched, and a wait removed or moved on one side can
 * stall the other. After a wait the routine checks the context's Ok flag and stops at once if it
 * is no longer set. HostProbe and ClientProbe run inside the first round and share the context's
 * probe log, which each resets before use.
 */
using System.Collections;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;

namespace Zelvaran.AutoPlay;

/// <summary>One activity's whole cycle with two players: join, start, the game's self-test, results, a rematch
/// that must not pass through Idle, the client leaving and coming back as a spectator, and nothing of the game
/// left behind. The host leads and the client follows through the runner's synchronized state.</summary>
public sealed class ActivityGameScenario
{
    public const float StepTimeout = AutoTestDriver.StepTimeout;
    public const float ConnectTimeout = AutoTestDriver.ConnectTimeout;
    public const float SettleTime = AutoTestDriver.SettleTime;
    public const float LateJoinWait = AutoTestDriver.LateJoinWait;
    public const float AwayFromField = AutoTestDriver.AwayFromField;
    /// <summary>
    /// Both sides allow this long for the activity's session to become ready before probing.
    /// </summary>
    public const float ProbeReadyTimeout = 60f;
    public const float ProbeLeadIn = 3f;
    public const float ProbeStepPause = 2.5f;
    public const float ProbeTail = 2f;
    /// <summary>
    /// Has to outlast the host's whole probe script: after the 3 second lead-in, 87 seconds are
    /// left, enough for about 34 steps of 2.5 seconds.
    /// </summary>
    public const float ClientProbeLimit = 90f;
    /// <summary>
    /// The host keeps the second round running this long once the spectator has come, which gives
    /// the client time for its own checks as a spectator.
    /// </summary>
    public const float SpectatorHold = 6f;

    private readonly AutoTestContext _c;

    public ActivityGameScenario(AutoTestContext context) => _c = context;

    /// <summary>
    /// The suffix brings its own colon, so an id of test.timed gives a message that starts with
    /// "test.timed: ".
    /// </summary>
    private IEnumerator Wait(string id, Func<bool> condition, string suffix, float timeout = StepTimeout) =>
        _c.Until(condition, timeout, id + suffix);

    /// <summary>
    /// The host's side: it opens the sign-up, starts and finishes both rounds, and checks the
    /// server's lists of participants and spectators.
    /// </summary>
    public IEnumerator HostGame(IAutoTestActivity runner)
    {
        string id = runner.ActivityId;
        var probe = runner.Probe;
        _c.Log("GAME begin " + id);
        // Set before the host joins, so the flag is already in place when the round starts; other
        // activities don't match the pattern and are left alone.
        if (_c.Args.ShamanHorror && runner is RunnerActivity { Runner.Activity: ShamanActivity shamans })
        {
            shamans.HorrorEnabledForTests = true;
            _c.Log("HORROR " + id + " forced");
        }
        runner.RequestJoin();
        yield return Wait(id, () => runner.IsLocalParticipant, ": хост не записался");
        if (!_c.Ok) yield break;
        // Starting with the host alone would leave out the client, whose joining, rematch and
        // leaving the later steps wait for.
        yield return Wait(id, () => runner.Participants.Count > 1, ": клиент не записался");
        if (!_c.Ok) yield break;
        runner.RequestStartByHost();
        yield return Wait(id, () => runner.State == ActivityState.Running, ": игра не началась");
        if (!_c.Ok) yield break;
        yield return _c.Pause(SettleTime);
        if (probe != null)
        {
            yield return HostProbe(id, probe);
            if (!_c.Ok) yield break;
        }

        _c.LogPositions(runner, 1);
        // Ends the round by command, so the test doesn't depend on the game reaching its own end.
        runner.ServerFinishNow();
        yield return Wait(id, () => runner.State == ActivityState.Results, ": нет итогов");
        if (!_c.Ok) yield break;
        yield return _c.Pause(1f);
        _c.LogRank(runner, 1);
        // The host votes first; the client waits to see a vote before it adds its own.
        runner.RequestRematch();
        bool idleSeen = false;
        // The condition also watches on the way: each poll notes Idle. Only states present at a
        // poll are seen, and the verdict is given after Running is reached.
        yield return Wait(id, () =>
        {
            var s = runner.State;
            if (s == ActivityState.Idle) idleSeen = true;
            return s == ActivityState.Running;
        }, ": реванш не начался");
        if (!_c.Ok) yield break;
        if (idleSeen) _c.Fail(id + ": реванш прошёл через Idle (игроков носило в мир)");
        yield return _c.Pause(SettleTime);

        _c.LogPositions(runner, 2);
        // The client leaves by itself after its own settling pause; one participant left means
        // that the server has taken it off the list.
        yield return Wait(id, () => runner.Participants.Count == 1, ": клиент не вышел");
        if (!_c.Ok) yield break;
        // A game may end as soon as the client leaves, and then no spectator can come, so either
        // outcome ends the wait.
        yield return Wait(id, () => runner.Spectators.Count > 0 || runner.State != ActivityState.Running, ": зритель не пришёл");
        if (!_c.Ok) yield break;
        if (runner.State == ActivityState.Running)
        {
            yield return _c.Pause(SpectatorHold);
            int participants = runner.Participants.Count, spectators = runner.Spectators.Count;
            // The client also sends a late join before asking to watch; a count of 2 here would
            // mean that it got back into the round.
            _c.Check(participants == 1, AutoTestText.Line("{0}: зритель занял место участника ({1})", id, participants));
            _c.Check(spectators == 1, AutoTestText.Line("{0}: на сервере зрителей {1}, а должен быть один", id, spectators));
            _c.Log(AutoTestText.Line("SPECTATE {0} host-participants={1} host-spectators={2}", id, participants, spectators));
            if (probe != null) _c.Log("LATEPROBE " + id + " state=" + probe.ProbeState);
        }
        else
        {
            _c.Log(AutoTestText.Line("SPECTATE {0} skipped: игра закончилась сразу после ухода клиента ({1})", id, runner.State));
        }

        runner.ServerFinishNow();
        yield return Wait(id, () => runner.State == ActivityState.Results, ": нет итогов второго раунда");
        if (!_c.Ok) yield break;
        yield return _c.Pause(1f);
        _c.LogRank(runner, 2);
        yield return Wait(id, () => runner.State == ActivityState.Idle, ": итоги не закрылись");
        if (!_c.Ok) yield break;
        // Lets one more frame pass after Idle before the server's spectator list is read.
        yield return _c.Frame();
        _c.Check(runner.Spectators.Count == 0,
            AutoTestText.Line("{0}: после игры на сервере остались зрители ({1})", id, runner.Spectators.Count));
        _c.Log("GAME end " + id);
    }

    /// <summary>
    /// The client's side: it never starts or finishes a round, but follows the host's states and
    /// checks what a player sees locally, such as loaded scenes, its own position and the ghost
    /// capsule.
    /// </summary>
    public IEnumerator ClientGame(IAutoTestActivity runner)
    {
        string id = runner.ActivityId;
        var probe = runner.Probe;
        var world = _c.World;
        // The host's own join is what opens the lobby, so this is the point where the two sides
        // meet; it gets the longer connection limit instead of the step limit.
        yield return Wait(id, () => runner.State == ActivityState.Lobby && runner.Participants.Count > 0,
            ": хост не открыл запись", ConnectTimeout);
        if (!_c.Ok) yield break;

        _c.Log("GAME begin " + id);
        // Has to be read before joining: it is the baseline for every later check that the arena's
        // scene was unloaded.
        int scenesBefore = world.SceneCount;
        // An activity with a room keeps one scene loaded after the player leaves the round. From 2
        // scenes before, 3 are expected then, and 2 again only after leaving the room.
        int roomScenes = runner.HasRoom ? 1 : 0;
        runner.RequestJoin();
        yield return Wait(id, () => runner.IsLocalParticipant, ": запись клиента не принята");
        if (!_c.Ok) yield break;
        yield return Wait(id, () => runner.State == ActivityState.Running, ": игра не началась у клиента");
        if (!_c.Ok) yield break;
        yield return _c.Pause(SettleTime);
        if (probe != null)
        {
            yield return ClientProbe(id, probe);
            if (!_c.Ok) yield break;
        }

        _c.LogPositions(runner, 1);
        yield return Wait(id, () => runner.State == ActivityState.Results, ": нет итогов у клиента");
        if (!_c.Ok) yield break;
        yield return _c.Pause(1f);
        _c.LogRank(runner, 1);
        // Waiting for the host's vote keeps the client's vote second, so the position below is
        // taken while the results are still open.
        yield return Wait(id, () => runner.RematchVotes > 0, ": хост не проголосовал за реванш");
        if (!_c.Ok) yield break;

        // Taken before voting, so that any trip away from the field between the vote and the new
        // round is measured against it.
        var field = world.OwnPosition;
        float farthest = 0f;
        bool idleSeen = false;
        runner.RequestRematch();
        yield return Wait(id, () =>
        {
            var s = runner.State;
            if (s == ActivityState.Idle) idleSeen = true;
            // Returns before measuring, so being placed for the new round doesn't count as having
            // been carried off.
            if (s == ActivityState.Running) return true;
            farthest = Math.Max(farthest, AutoTestContext.Distance(world.OwnPosition, field));
            return false;
        }, ": реванш не начался у клиента");
        if (!_c.Ok) yield break;
        if (idleSeen) _c.Fail(id + ": у клиента реванш прошёл через Idle");
        // Written as a negated comparison so that a distance that is not a number fails too.
        if (!(farthest < AwayFromField))
            _c.Fail(AutoTestText.Line("{0}: клиента унесло с поля между итогами и реваншем ({1:F0} м)", id, farthest));
        yield return _c.Pause(SettleTime);

        _c.LogPositions(runner, 2);
        var beforeLeave = world.OwnPosition;
        int scenesInGame = world.SceneCount;
        runner.RequestLeave();
        yield return Wait(id, () => !runner.IsLocalParticipant, ": выход не принят");
        if (!_c.Ok) yield break;
        yield return _c.Pause(1f);
        // Only logged, not checked: how far leaving took the player.
        float moved = AutoTestContext.Distance(world.OwnPosition, beforeLeave);
        yield return Wait(id, () => world.SceneCount == scenesBefore + roomScenes, ": сцена площадки осталась загруженной после выхода");
        if (!_c.Ok) yield break;
        _c.Log(AutoTestText.Line("LEAVE {0} moved={1:F0} scenes={2}/{3}/{4}", id, moved, scenesBefore, scenesInGame, world.SceneCount));

        // Kept from before the spectating, to show afterwards that watching added no row to the
        // table.
        int rankingBefore = runner.Ranking.Count;
        if (runner.State == ActivityState.Running)
        {
            // The join is sent on purpose although the round is running: it must be refused, while
            // the request to watch must be accepted.
            runner.RequestJoin();
            runner.RequestSpectate();
        }
        // The round may end before the request is answered, so leaving Running also ends the wait;
        // the branch below tells the two apart.
        yield return Wait(id, () => runner.IsLocalSpectator || runner.State != ActivityState.Running, ": зритель не принят");
        if (!_c.Ok) yield break;
        if (runner.IsLocalSpectator)
        {
            // Gives a wrongly accepted late join time to show before the checks.
            yield return _c.Pause(LateJoinWait);
            _c.Check(!runner.IsLocalParticipant, id + ": зритель стал участником или поздняя запись принята");
            int ranking = runner.Ranking.Count;
            _c.Check(ranking == rankingBefore, AutoTestText.Line("{0}: зритель попал в таблицу ({1} → {2})", id, rankingBefore, ranking));
            _c.Check(world.OwnCapsuleIsGhost, id + ": капсула зрителя не стала призраком");
            _c.Log(AutoTestText.Line("SPECTATE {0} accepted={1} participant={2} ranking={3}", id,
                AutoTestText.Bool(runner.IsLocalSpectator), AutoTestText.Bool(runner.IsLocalParticipant), runner.Ranking.Count));
            if (probe != null) _c.Log("LATEPROBE " + id + " state=" + probe.ProbeState);
        }
        else
        {
            // With the round over there is nothing to watch, but the late join must still not have
            // gone through.
            _c.Check(!runner.IsLocalParticipant, id + ": поздняя запись принята");
            _c.Log(AutoTestText.Line("SPECTATE {0} skipped: игра уже закончилась ({1})", id, runner.State));
        }

        yield return Wait(id, () => runner.State == ActivityState.Results, ": нет итогов второго раунда у клиента");
        if (!_c.Ok) yield break;
        yield return _c.Pause(1f);
        _c.LogRank(runner, 2);
        yield return Wait(id, () => runner.State == ActivityState.Idle, ": итоги не закрылись у клиента");
        if (!_c.Ok) yield break;

        yield return _c.Frame();
        // The spectator flag is waited for separately, as it may clear later than the state turns
        // Idle.
        yield return Wait(id, () => !runner.IsLocalSpectator, ": зритель остался после игры");
        if (!_c.Ok) yield break;
        yield return _c.Pause(1f);
        _c.Check(!world.OwnCapsuleIsGhost, id + ": после игры капсула осталась призраком");

        // Without a room the spectator's arena scene must be gone too, and the scenario ends here.
        if (roomScenes == 0)
        {
            yield return Wait(id, () => world.SceneCount == scenesBefore, ": сцена площадки осталась у зрителя");
            if (!_c.Ok) yield break;
            _c.Log("GAME end " + id);
            yield break;
        }
        // Nothing here asks to join: in a room the player is expected to be signed up again
        // without a request.
        yield return Wait(id, () => runner.IsLocalParticipant, ": в комнате не записан снова");
        if (!_c.Ok) yield break;
        yield return _c.Pause(1f);
        runner.RequestRoomExit();
        // Both must hold together: off the participant list and back to the scene count from
        // before the game.
        yield return Wait(id, () => !runner.IsLocalParticipant && world.SceneCount == scenesBefore, ": выход из комнаты не вернул в хаб");
        if (!_c.Ok) yield break;
        yield return _c.Pause(1f);
        _c.Log(AutoTestText.Line("ROOM {0} exit scenes={1}", id, world.SceneCount));
        _c.Log("GAME end " + id);
    }

    /// <summary>
    /// Steps count from 1 and run until the probe returns false, with ticking in between. Three
    /// accepted steps take 3 + 3 * 2.5 + 2 = 12.5 seconds of ticking.
    /// </summary>
    public IEnumerator HostProbe(string id, IActivityProbe probe)
    {
        // The log is shared by all activities of the run, so without a reset the count at the end
        // would include earlier games.
        _c.Probes.Reset();
        yield return _c.Until(() => probe.ProbeReady, ProbeReadyTimeout, id + ": сессия активности не готова к сверке");
        if (!_c.Ok) yield break;
        yield return _c.TickFor(id, probe, ProbeLeadIn);
        for (int step = 1; probe.ServerProbeStep(step); step++)
            yield return _c.TickFor(id, probe, ProbeStepPause);
        yield return _c.TickFor(id, probe, ProbeTail);
        _c.Log(AutoTestText.Line("PROBE {0} done n={1}", id, _c.Probes.Count));
    }

    /// <summary>
    /// The client runs no steps; it keeps ticking the probe each frame while the host's script
    /// plays.
    /// </summary>
    public IEnumerator ClientProbe(string id, IActivityProbe probe)
    {
        _c.Probes.Reset();
        yield return _c.Until(() => probe.ProbeReady, ProbeReadyTimeout, id + ": активность не готова к сверке у клиента");
        if (!_c.Ok) yield break;
        double end = _c.World.Now + ClientProbeLimit;
        while (_c.World.Now < end)
        {
            _c.ProbeTick(id, probe);
            // Completion alone is not enough: the current reading must be logged as well, or the
            // last one could be lost.
            if (_c.Probes.CurrentLogged && probe.ProbeComplete) break;
            yield return null;
        }
        yield return _c.TickFor(id, probe, ProbeTail);
        // The loop also ends at the time limit, so this check is what tells a finished script from
        // one that ran out of time.
        _c.Check(probe.ProbeComplete, id + ": клиент не дождался конца сценария сверки");
        _c.Log(AutoTestText.Line("PROBE {0} done n={1}", id, _c.Probes.Count));
    }
}
