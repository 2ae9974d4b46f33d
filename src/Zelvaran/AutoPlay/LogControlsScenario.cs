/*
 * Checks that the right to change the log-rolling difficulty belongs to the first participant,
 * passes on when he leaves, and is locked once the countdown starts. Run is the same coroutine in
 * both client processes and branches on whether this one plays the first or the second. The two
 * never signal each other directly: one acts, and the other waits for the participant count or the
 * difficulty it reads from the game to change. The order of steps in the two branches therefore
 * has to match, and the difficulty walks 0, 1, 2, 0 along it.
 */
using System.Collections;
using Zelvaran.Activities;

namespace Zelvaran.AutoPlay;

/// <summary>Who may change the log-rolling difficulty and when, from the players' side: two client processes
/// of one server drive it through the activity house menu and through direct requests. The process started as
/// host is the first to join; the two keep in step only through the server's state.</summary>
public sealed class LogControlsScenario
{
    public const string ActivityId = LogPolishScenario.ActivityId;
    public const float ButtonFollowTimeout = 3f;
    public const float SettlePause = 1f;
    public const float FormerRequestPause = 0.7f;
    /// <summary>
    /// Shorter than SettlePause, so the second client has finished this check before the first one
    /// leaves and gives up the right.
    /// </summary>
    public const float SecondRequestPause = 0.6f;
    public const float LockedRequestPause = 0.5f;
    public const float EndPause = 0.5f;

    private readonly AutoTestContext _c;
    private readonly WorldRun _run;

    public LogControlsScenario(AutoTestContext context, WorldRun run)
    {
        _c = context;
        _run = run;
    }

    /// <summary>
    /// Until with the failure text ahead of the timeout, so that most steps can leave the timeout
    /// at its default.
    /// </summary>
    private IEnumerator Wait(Func<bool> condition, string failure, float timeout = AutoTestDriver.StepTimeout) =>
        _c.Until(condition, timeout, failure);

    public IEnumerator Run()
    {
        // The host flag only picks the role here; both processes enter the world by joining.
        bool first = _c.IsHost;
        yield return _run.EnterWorld(_run.Join, first ? AutoTestDriver.HostName : AutoTestDriver.ClientName);
        if (!_c.Ok) yield break;
        var runner = _c.Find(ActivityId);
        var lw = _c.World.LogRolling;
        var game = runner == null ? null : lw?.FindLog(runner);
        if (runner == null || game == null || lw == null)
        {
            _c.Fail("нет Бревна");
            _c.Ok = false;
            yield break;
        }
        // A process that is also the server would not exercise the path of a remote client's
        // request.
        if (game.IsServerInitialized) _c.Fail("сценарий должен проверять отдельного клиента");
        var menu = lw.FindHouse();
        if (menu == null)
        {
            _c.Fail("нет меню мини-игр");
            _c.Ok = false;
            yield break;
        }
        menu.Open();
        menu.Select(menu.IndexOf(runner));
        yield return _c.Frame();
        yield return _c.Frame();

        if (first)
        {
            // The selection before joining is tried on an empty game, and the three clicks bring
            // the difficulty back to 0, which the later checks start from.
            yield return Wait(() => runner.Participants.Count == 0, "игра не пуста до записи");
            _c.Check(game.CanLocalChangeDifficulty && menu.DifficultyButtonActive && menu.DifficultyButtonInteractable,
                "пустая игра не разрешает выбор до записи");
            yield return ClickAndWait(menu, game, 1, "выбор до записи не принят");
            yield return ClickAndWait(menu, game, 2, "вторая сложность до записи не принята");
            yield return ClickAndWait(menu, game, 0, "простая сложность до записи не восстановлена");
            _c.Log("CONTROL empty=selectable before-join=confirmed");
        }

        runner.RequestJoin();
        yield return Wait(() => runner.IsLocalParticipant, "не записался");
        if (!_c.Ok) yield break;
        // After joining, the button must end up enabled for the first participant and disabled for
        // the second.
        yield return Wait(() => menu.DifficultyButtonInteractable == first, "кнопка не обновилась после записи", ButtonFollowTimeout);
        _c.Check(menu.DifficultyButtonInteractable == first, "неверный доступ кнопки на отдельном клиенте");
        _c.Log(first ? "CONTROL first=joined ui=enabled" : "CONTROL second=joined ui=disabled");

        if (first)
        {
            yield return Wait(() => runner.Participants.Count == 2, "второй не записался");
            // The second client sends a forbidden request right after joining; the pause gives it
            // time to reach the server before the difficulty is checked to be still 0.
            yield return _c.Pause(SettlePause);
            _c.Check(game.Difficulty == 0, "чужой RPC сменил сложность");
            yield return ClickAndWait(menu, game, 1, "кнопка клиента не сменила сложность");
            yield return _c.Pause(SettlePause);
            _c.Check(game.Difficulty == 1, "второй участник смог изменить сложность");
            runner.RequestLeave();
            // Difficulty 2 is the second client's doing: it clicks once from 1 after the right has
            // passed to it.
            yield return Wait(() => !runner.IsLocalParticipant && game.Difficulty == 2, "право не передано следующему");
            _c.Check(!game.CanLocalChangeDifficulty, "вышедший сохранил право");
            game.RequestCycleDifficulty();
            yield return _c.Pause(FormerRequestPause);
            _c.Check(game.Difficulty == 2, "RPC вышедшего принят");
            _c.Log("CONTROL handoff=confirmed former=denied");
            // Rejoining comes after the check above, because the second client waits for two
            // participants before it sets the difficulty back to 0.
            runner.RequestJoin();
        }
        else
        {
            game.RequestCycleDifficulty();
            yield return Wait(() => game.Difficulty == 1, "первый не сменил сложность");
            // Sent while the first client still holds the right, so the difficulty must stay at 1.
            game.RequestCycleDifficulty();
            yield return _c.Pause(SecondRequestPause);
            _c.Check(game.Difficulty == 1, "неавторизованный RPC принят");
            yield return Wait(() => runner.Participants.Count == 1 && game.CanLocalChangeDifficulty, "нет права после выхода первого");
            yield return Wait(() => menu.DifficultyButtonInteractable, "кнопка не включилась после передачи права", ButtonFollowTimeout);
            if (!_c.Ok) yield break;
            yield return ClickAndWait(menu, game, 2, "новый ведущий не сменил сложность");
            _c.Log("CONTROL handoff=confirmed next=enabled");
        }

        yield return Wait(() => runner.Participants.Count == 2, "не вернулись два участника");
        if (!_c.Ok) yield break;
        // The roles are now swapped: the first client must read false, the second true.
        _c.Check(game.CanLocalChangeDifficulty != first, "повторный вход не должен возвращать прежнее право");
        if (first)
        {
            yield return Wait(() => game.Difficulty == 0, "не восстановлен простой режим");
        }
        else
        {
            yield return _c.Pause(LockedRequestPause);
            yield return ClickAndWait(menu, game, 0, "не восстановлен простой режим");
        }

        menu.Close();
        runner.RequestToggleReady();
        yield return Wait(() => runner.State == ActivityState.Countdown, "нет отсчёта");
        _c.Check(!game.CanLocalChangeDifficulty, "сложность не заблокирована на отсчёте");
        // Both clients try, including the second, who held the right until now; the difficulty
        // must stay at 0 for both.
        game.RequestCycleDifficulty();
        yield return _c.Pause(LockedRequestPause);
        _c.Check(game.Difficulty == 0, "RPC изменил сложность на отсчёте");
        _c.Log("CONTROL countdown=locked");

        yield return Wait(() => runner.State == ActivityState.Running, "нет раунда");
        _c.Check(!game.CanLocalChangeDifficulty, "сложность не заблокирована в раунде");
        yield return _c.Pause(SettlePause);
        runner.RequestLeave();
        _c.Log("CONTROL complete");
        yield return _c.Pause(EndPause);
    }

    /// <summary>
    /// A click moves the difficulty one step on, 2 going back to 0. The level is not sent; it is
    /// the value the caller expects next.
    /// </summary>
    private IEnumerator ClickAndWait(IAutoTestHouse menu, IAutoTestLog game, int level, string failure)
    {
        menu.ClickDifficulty();
        yield return Wait(() => game.Difficulty == level, failure);
    }
}
